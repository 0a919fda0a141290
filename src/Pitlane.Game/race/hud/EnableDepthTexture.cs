using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Hud;

/// <summary>Makes the camera on its object render a depth texture, every time the object is enabled.</summary>
public sealed class EnableDepthTexture : Component
{
    protected override void OnEnable()
    {
        Camera? camera = Get<Camera>();
        if (camera != null) camera.DepthTexture = true;
    }
}
