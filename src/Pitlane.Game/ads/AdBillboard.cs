using Pitlane.Engine.Rendering;
using Pitlane.Game.Config;

namespace Pitlane.Game.Ads;

/// <summary>
/// The face of an in-game ad placement: a plain frame until the in-game ad service has started, then its creative.
/// It looks once a frame and swaps its material once, so a billboard in view costs the frame nothing.
/// </summary>
public sealed class AdBillboard : Component
{
    public MeshRenderer? face;
    private bool showingCreative;

    public bool ShowsCreative => showingCreative;

    /// <summary>The plain frame a placement shows before the service has started.</summary>
    public static readonly Material Blank = new("ad-billboard-blank", new Color(0.82f, 0.83f, 0.86f)) { Specular = 0.1f };

    /// <summary>The local service's one creative: a made-up sponsor's poster.</summary>
    public static Material Creative => creative ??= new Material("ad-billboard-creative", Color.White)
    {
        Texture = CreativeTexture(),
        Emissive = new Color(0.35f, 0.35f, 0.35f),
        Unlit = true,
    };

    private static Material? creative;

    protected override void Start() => Apply();

    protected override void FrameStep()
    {
        if (!showingCreative) Apply();
    }

    private void Apply()
    {
        bool started = ServiceHub.InGameAds is { IsInitialized: true };
        showingCreative = started;
        if (face != null) face.Material = started ? Creative : Blank;
    }

    // Orange and dark blue halves split by a chequered stripe, read from afar as a trackside banner.
    private static Texture CreativeTexture()
    {
        const int w = 128, h = 64;
        uint orange = Texture.Pack(new Color(0.98f, 0.55f, 0.1f));
        uint navy = Texture.Pack(new Color(0.08f, 0.12f, 0.3f));
        uint white = Texture.Pack(Color.White);
        uint black = Texture.Pack(new Color(0.05f, 0.05f, 0.05f));
        var pixels = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                uint c = x < w * 0.55f ? orange : navy;
                if (Math.Abs(x - w * 0.55f) < 6) c = ((x / 3) + (y / 3)) % 2 == 0 ? white : black;
                if (x >= w * 0.62f && x < w * 0.92f && y > h * 0.3f && y < h * 0.7f && (y / 4) % 2 == 0) c = white;
                pixels[y * w + x] = c;
            }
        }

        return new Texture("ad-billboard-creative", w, h, pixels) { Repeat = false };
    }
}
