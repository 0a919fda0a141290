using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.UI;

/// <summary>
/// Makes the image on its object a frosted pane: behind the image's own (translucent) colour the renderer draws the
/// blurred picture of <see cref="blurSource"/>'s camera, where that source is enabled. Without one the image draws as
/// it is.
/// </summary>
public sealed class TranslucentPanel : Component
{
    public BlurSource? blurSource;
}
