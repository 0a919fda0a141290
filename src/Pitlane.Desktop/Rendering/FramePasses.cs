using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using EngineColor = Pitlane.Engine.Color;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// The passes around the scene's cameras. The cameras draw into a picture of the size the game asked for
/// (<see cref="QualitySettings.Resolution"/>), which is then scaled into the window; the window itself never changes
/// size for it. A camera with its post-processing switch on, while an enabled <see cref="PostProcessVolume"/> exists,
/// draws into a target of its own that is copied into the picture through a colour grade and a vignette. After a
/// camera with an enabled <see cref="BlurSource"/> the blur chain keeps a blurred copy of its rectangle for the
/// translucent panels. Built-in effects only: every pass is a textured quad and a blend state.
/// </summary>
internal sealed class FramePasses : IDisposable
{
    // Contrast by multiplying the graded picture with itself: out = dst × (1 − a + a × src).
    private static readonly BlendState selfMultiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly BlurChain blur;
    private readonly Texture2D vignette;
    private readonly List<BlurSource> sources = new();
    private RenderTarget2D? picture;
    private RenderTarget2D? cameraTarget;
    private PostProcessVolume? volume;
    private bool usingPicture;
    private int camerasBegun;

    public FramePasses(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        blur = new BlurChain(device, batch);
        vignette = MakeVignette(device, 128);
    }

    public BlurChain Blur => blur;

    /// <summary>Size of the picture the cameras draw into this frame.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether this frame's cameras draw into the picture rather than straight into the window.</summary>
    public bool UsingPicture => usingPicture;

    /// <summary>Picks this frame's picture and binds it; returns its size.</summary>
    public (int Width, int Height) BeginFrame(Runtime runtime, int windowWidth, int windowHeight)
    {
        volume = PostProcessVolume.Active(runtime);
        sources.Clear();
        runtime.FindComponents(sources);
        blur.BeginFrame(sources);

        (int width, int height) = PictureSize(runtime.Quality.Resolution, windowWidth, windowHeight);
        // Leaving and coming back to the window's back buffer wipes it, so a pass drawn off screen in the middle of the
        // frame needs the picture; a picture of the window's own size would otherwise only be one more copy. The
        // frame's first camera may still be graded straight into the window (see BeginCamera).
        bool windowSized = width >= windowWidth - 1 && height >= windowHeight - 1;
        usingPicture = !windowSized || sources.Count > 0;
        camerasBegun = 0;
        if (!usingPicture)
        {
            Width = windowWidth;
            Height = windowHeight;
            return (Width, Height);
        }

        picture = Fit(picture, width, height, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(picture);
        Width = width;
        Height = height;
        return (width, height);
    }

    /// <summary>
    /// The picture's size for a window of <paramref name="windowWidth"/> by <paramref name="windowHeight"/>: the
    /// request's height with the window's shape (the window may have been resized since the request, and a picture of
    /// another shape would be stretched into it), or the window's own size without a request. A request larger than the
    /// window would only be drawn and thrown away in the scaling: it is held to the window's size.
    /// </summary>
    public static (int Width, int Height) PictureSize(ResolutionRequest? request, int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (request is not { } r) return (windowWidth, windowHeight);
        int height = Math.Clamp(Math.Min(r.Height, windowHeight), 1, 4096);
        int width = Math.Clamp((int)MathF.Round(height * (float)windowWidth / windowHeight), 1, Math.Min(windowWidth, 4096));
        return (width, height);
    }

    /// <summary>
    /// Where <paramref name="camera"/> draws: true when it draws into its own target for post-processing (the
    /// viewport then covers that target), false when into <paramref name="rect"/> of the picture.
    /// </summary>
    public bool BeginCamera(Camera camera, Rectangle rect)
    {
        bool first = camerasBegun++ == 0;
        if (volume is null || !camera.PostProcessing) return false;
        // Straight into the window only for the first camera: the wipe on coming back then loses nothing.
        if (!usingPicture && !first) return false;
        cameraTarget = Fit(cameraTarget, rect.Width, rect.Height, RenderTargetUsage.DiscardContents);
        device.SetRenderTarget(cameraTarget);
        device.Viewport = new Viewport(0, 0, rect.Width, rect.Height);
        return true;
    }

    /// <summary>Finishes a camera: the graded copy into the picture when it was post-processed, then its blur.</summary>
    public void EndCamera(Camera camera, Rectangle rect, bool postProcessed)
    {
        if (postProcessed && cameraTarget != null && volume != null)
        {
            device.SetRenderTarget(usingPicture ? picture : null);
            Grade(cameraTarget, rect, volume);
        }

        if (!usingPicture || picture is null) return;
        BlurSource? source = camera.Get<BlurSource>();
        if (source is { IsLive: true }) blur.Capture(source, picture, rect, camera.Viewport);
        device.SetRenderTarget(picture);
    }

    /// <summary>Scales the picture into the window; the interface then draws over it at the window's own size.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!usingPicture || picture is null) return;
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, windowWidth, windowHeight);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(picture, new Rectangle(0, 0, windowWidth, windowHeight), Color.White);
        batch.End();
    }

    public void Dispose()
    {
        picture?.Dispose();
        cameraTarget?.Dispose();
        blur.Dispose();
        vignette.Dispose();
        batch.Dispose();
    }

    private void Grade(Texture2D source, Rectangle rect, PostProcessVolume v)
    {
        device.Viewport = new Viewport(0, 0, Width, Height);
        EngineColor t = v.Tint;
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(source, rect, new Color(t.R, t.G, t.B, 1f));
        batch.End();

        float contrast = Math.Clamp(v.Contrast, 0f, 1f);
        if (contrast > 0f)
        {
            batch.Begin(SpriteSortMode.Immediate, selfMultiply, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(source, rect, new Color(contrast, contrast, contrast, contrast));
            batch.End();
        }

        float amount = Math.Clamp(v.Vignette, 0f, 1f);
        if (amount > 0f)
        {
            batch.Begin(SpriteSortMode.Immediate, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(vignette, rect, Color.White * amount);
            batch.End();
        }
    }

    private RenderTarget2D Fit(RenderTarget2D? target, int width, int height, RenderTargetUsage usage)
    {
        if (target != null && target.Width == width && target.Height == height) return target;
        target?.Dispose();
        return new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, usage);
    }

    // Black, clear in the middle and darkening toward the corners along a smooth curve, premultiplied.
    private static Texture2D MakeVignette(GraphicsDevice device, int size)
    {
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float a = Math.Clamp((d - 0.45f) / 0.55f, 0f, 1f);
                a = a * a * (3f - 2f * a) * 0.85f;
                pixels[y * size + x] = new Color(0f, 0f, 0f, a);
            }
        }

        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }
}
