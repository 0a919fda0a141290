using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// What the quality level in force means for the scene renderer: how far it draws, where the fog closes in, which
/// scenery and mirror cameras it skips, and how it samples textures. Read once a frame.
/// </summary>
internal sealed class RenderQuality : IDisposable
{
    // Indexed by TextureFiltering. Point filtering keeps mip maps so distant ground does not shimmer; the other levels trade sharpness for time
    // (on llvmpipe trilinear costs about 0.6 ms for a screenful of tiled ground, 4x anisotropy several ms).
    private readonly SamplerState[] wrap =
    {
        Sampler(TextureFilter.PointMipLinear, TextureAddressMode.Wrap),
        Sampler(TextureFilter.LinearMipPoint, TextureAddressMode.Wrap),
        Sampler(TextureFilter.Linear, TextureAddressMode.Wrap),
        Sampler(TextureFilter.Anisotropic, TextureAddressMode.Wrap, 4),
    };

    private readonly SamplerState[] clamp =
    {
        Sampler(TextureFilter.PointMipLinear, TextureAddressMode.Clamp),
        Sampler(TextureFilter.LinearMipPoint, TextureAddressMode.Clamp),
        Sampler(TextureFilter.Linear, TextureAddressMode.Clamp),
        Sampler(TextureFilter.Anisotropic, TextureAddressMode.Clamp, 4),
    };

    private QualityLevel level = QualitySettings.Levels[QualitySettings.DefaultLevel];

    public QualityLevel Level => level;

    public void BeginFrame(QualitySettings settings) => level = settings.Current;

    public SamplerState Sampler(bool repeat) => (repeat ? wrap : clamp)[(int)level.Filtering];

    public float FarClip(float cameraFar) => MathF.Min(cameraFar, level.DrawDistance);

    /// <summary>Scenery ranked at or above the level's density stays out of the picture.</summary>
    public bool Skips(MeshRenderer renderer) => renderer.DetailRank > 0f && renderer.DetailRank >= level.SceneryDensity;

    public bool Skips(Camera camera) => camera.RearViewMirror && !level.RearViewMirror;

    /// <summary>
    /// The scene's fog, pulled in so it is thick before the draw distance cuts the world off; a scene without fog
    /// gets one of the sky's colour when the draw distance is short enough to show the edge.
    /// </summary>
    public (bool On, float Start, float End, Engine.Color Colour) Fog(RenderSettings scene)
    {
        float reach = level.DrawDistance * 0.95f;
        if (scene.Fog)
        {
            if (scene.FogEnd <= reach) return (true, scene.FogStart, scene.FogEnd, scene.FogColor);
            float k = reach / scene.FogEnd;
            return (true, scene.FogStart * k, reach, scene.FogColor);
        }

        return reach < 600f ? (true, reach * 0.5f, reach, scene.SkyColor) : (false, 0f, 0f, scene.FogColor);
    }

    public void Dispose()
    {
        foreach (SamplerState s in wrap) s.Dispose();
        foreach (SamplerState s in clamp) s.Dispose();
    }

    private static SamplerState Sampler(TextureFilter filter, TextureAddressMode address, int anisotropy = 0) => new()
    {
        Filter = filter,
        AddressU = address,
        AddressV = address,
        MaxAnisotropy = Math.Max(1, anisotropy),
    };
}
