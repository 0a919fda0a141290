using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// The blurred copies of the blur sources' cameras: the camera's rectangle of the picture is shrunk to a quarter
/// and smeared by a five-tap box across and then down. A copy lives until its source is released or gone.
/// </summary>
internal sealed class BlurChain : IDisposable
{
    private const int Shrink = 4;
    private const int Taps = 5;

    private static readonly BlendState sum = new()
    {
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private sealed class Copy
    {
        public RenderTarget2D? Shrunk;
        public RenderTarget2D? Across;
        public int ReleaseCount;
        public System.Numerics.Vector4 Viewport;
        public bool Ready;
    }

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Dictionary<BlurSource, Copy> copies = new();
    private readonly List<BlurSource> gone = new();

    public BlurChain(GraphicsDevice device, SpriteBatch batch)
    {
        this.device = device;
        this.batch = batch;
    }

    /// <summary>How many copies are held on the graphics card; tests of release read it through the report.</summary>
    public int CopyCount => copies.Count;

    /// <summary>Frees the copies of released or destroyed sources.</summary>
    public void BeginFrame(List<BlurSource> live)
    {
        gone.Clear();
        foreach ((BlurSource source, Copy copy) in copies)
        {
            if (source.IsDestroyed || source.ReleaseCount != copy.ReleaseCount) gone.Add(source);
        }

        foreach (BlurSource source in gone)
        {
            Free(copies[source]);
            copies.Remove(source);
        }

        _ = live;
    }

    /// <summary>Blurs <paramref name="rect"/> of <paramref name="picture"/> into the source's copy. Leaves the render target unbound.</summary>
    public void Capture(BlurSource source, RenderTarget2D picture, Rectangle rect, System.Numerics.Vector4 viewport)
    {
        if (!copies.TryGetValue(source, out Copy? copy))
        {
            copy = new Copy { ReleaseCount = source.ReleaseCount };
            copies.Add(source, copy);
        }

        int w = Math.Max(1, rect.Width / Shrink), h = Math.Max(1, rect.Height / Shrink);
        copy.Shrunk = Fit(copy.Shrunk, w, h);
        copy.Across = Fit(copy.Across, w, h);
        copy.Viewport = viewport;

        device.SetRenderTarget(copy.Shrunk);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(picture, new Rectangle(0, 0, w, h), rect, Color.White);
        batch.End();

        float step = MathF.Max(1f, source.radius / Shrink / 2f);
        Smear(copy.Shrunk, copy.Across, new Vector2(step, 0f));
        Smear(copy.Across, copy.Shrunk, new Vector2(0f, step));
        copy.Ready = true;
    }

    /// <summary>The blurred copy of an enabled source and the normalised viewport it covers, once one was made.</summary>
    public bool TryGet(BlurSource? source, out Texture2D texture, out System.Numerics.Vector4 viewport)
    {
        if (source is { IsLive: true } && copies.TryGetValue(source, out Copy? copy) && copy.Ready && copy.Shrunk != null)
        {
            texture = copy.Shrunk;
            viewport = copy.Viewport;
            return true;
        }

        texture = null!;
        viewport = default;
        return false;
    }

    public void Dispose()
    {
        foreach (Copy copy in copies.Values) Free(copy);
        copies.Clear();
        sum.Dispose();
    }

    private void Smear(Texture2D from, RenderTarget2D into, Vector2 step)
    {
        device.SetRenderTarget(into);
        device.Clear(Color.Transparent);
        batch.Begin(SpriteSortMode.Immediate, sum, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var share = new Color(1f / Taps, 1f / Taps, 1f / Taps, 1f / Taps);
        var whole = new Rectangle(0, 0, into.Width, into.Height);
        for (int k = 0; k < Taps; k++)
        {
            // Each tap reads the copy shifted, not drawn shifted: at the edges the clamp repeats the border texels, so
            // every pixel gets all five taps and the copy stays opaque to its rim (a shifted quad would leave the rim
            // part transparent, and the HUD under the pane would show through it).
            Vector2 shift = step * (k - Taps / 2);
            batch.Draw(from, whole, new Rectangle((int)MathF.Round(-shift.X), (int)MathF.Round(-shift.Y), from.Width, from.Height), share);
        }

        batch.End();
    }

    private RenderTarget2D Fit(RenderTarget2D? target, int width, int height)
    {
        if (target != null && target.Width == width && target.Height == height) return target;
        target?.Dispose();
        return new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    private static void Free(Copy copy)
    {
        copy.Shrunk?.Dispose();
        copy.Across?.Dispose();
        copy.Shrunk = copy.Across = null;
        copy.Ready = false;
    }
}
