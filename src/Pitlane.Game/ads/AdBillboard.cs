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

    // A dark blue poster with an orange foot under a chequered line and a white block of "lettering", read from afar
    // as a trackside banner. The box face lays the texture's rows across and its columns upwards, so the picture is
    // drawn in those terms: across = row, up = column.
    private static Texture CreativeTexture()
    {
        const int up = 64, across = 128;
        uint orange = Texture.Pack(new Color(0.98f, 0.55f, 0.1f));
        uint navy = Texture.Pack(new Color(0.08f, 0.12f, 0.3f));
        uint white = Texture.Pack(Color.White);
        uint black = Texture.Pack(new Color(0.05f, 0.05f, 0.05f));
        var pixels = new uint[up * across];
        for (int row = 0; row < across; row++)
        {
            for (int column = 0; column < up; column++)
            {
                float u = row / (float)(across - 1), v = column / (float)(up - 1);
                uint c = v < 0.3f ? orange : navy;
                if (v >= 0.3f && v < 0.38f) c = ((row / 4) + (column / 2)) % 2 == 0 ? white : black;
                bool letters = v > 0.5f && v < 0.85f && Math.Abs(u - 0.5f) < 0.3f;
                if (letters && (row / 6) % 3 != 2) c = white;
                pixels[row * up + column] = c;
            }
        }

        return new Texture("ad-billboard-creative", up, across, pixels) { Repeat = false };
    }
}
