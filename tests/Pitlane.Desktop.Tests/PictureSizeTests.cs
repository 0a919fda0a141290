using Pitlane.Desktop.Rendering;
using Pitlane.Engine.Rendering;

namespace Pitlane.Desktop.Tests;

public sealed class PictureSizeTests
{
    [Theory]
    // No request: the window's own size.
    [InlineData(0, 0, 900, 720, 900, 720)]
    // A request of the window's shape: its size, or the window's when it is larger.
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(1600, 900, 1280, 720, 1280, 720)]
    // A 16:9 request in a window resized to another shape since: the request's height, the window's shape.
    [InlineData(1600, 900, 900, 720, 900, 720)]
    [InlineData(1333, 750, 1200, 1200, 750, 750)]
    [InlineData(1333, 750, 2560, 1080, 1778, 750)]
    public void The_picture_keeps_the_windows_shape_at_the_requested_height(int requestWidth, int requestHeight, int windowWidth, int windowHeight, int width, int height)
    {
        ResolutionRequest? request = requestHeight > 0 ? new ResolutionRequest(requestWidth, requestHeight, true) : null;
        Assert.Equal((width, height), FramePasses.PictureSize(request, windowWidth, windowHeight));
    }
}
