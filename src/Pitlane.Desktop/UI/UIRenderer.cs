using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pitlane.Desktop.Rendering;
using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using EngineColor = Pitlane.Engine.Color;
using Rect = Pitlane.Engine.UI.Rect;

namespace Pitlane.Desktop.UI;

/// <summary>
/// Draws every canvas over the 3D view with one SpriteBatch: images (plain, textured or a named sprite, with fills)
/// and labels (FontStashSharp, inline sprites as icons). Only radial fills leave the batch, for a triangle fan.
/// </summary>
internal sealed partial class UIRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly GpuCache cache;
    private readonly BlurChain blur;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly SpriteSheet sprites;
    private readonly Fonts fonts;
    private readonly TextLayouter layouter;
    private readonly BasicEffect fanEffect;
    private readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[3 * 6];
    private int windowWidth, windowHeight;
    private BasicEffect? plainEffect;
    private bool plain;

    public UIRenderer(GraphicsDevice device, GpuCache cache, BlurChain blur, string fontDirectory)
    {
        this.device = device;
        this.cache = cache;
        this.blur = blur;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { Color.White });
        sprites = new SpriteSheet(device);
        fonts = new Fonts(fontDirectory);
        layouter = new TextLayouter(fonts);
        fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public void Draw(Runtime runtime)
    {
        UIDrawList list = runtime.UI.BuildDrawList();
        if (list.Elements.Length == 0) return;
        windowWidth = device.PresentationParameters.BackBufferWidth;
        windowHeight = device.PresentationParameters.BackBufferHeight;
        device.Viewport = new Viewport(0, 0, windowWidth, windowHeight);
        Begin();
        foreach (ref readonly UIElementDraw e in list.Elements)
        {
            Rect r = e.PixelRect.ToTopDown(windowHeight);
            if (r.Width <= 0 || r.Height <= 0 || e.Color.A <= 0) continue;
            switch (e.Graphic)
            {
                case Image image:
                    if (e.Object.Get<TranslucentPanel>() is { } pane) DrawFrosted(pane, r);
                    DrawImage(image, r, e.Color);
                    break;
                case Text text: DrawText(text, r, e.Color, e.Scale); break;
            }
        }

        batch.End();
    }

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
        sprites.Dispose();
        fonts.Dispose();
        fanEffect.Dispose();
        plainEffect?.Dispose();
        DisposeWorld();
    }

    private void Begin()
    {
        if (worldPass != null) BeginWorld();
        else if (plain) batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone, PlainPass());
        else batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    // Plain rectangles come from a 1x1 white texture, so they need no texture at all: on the screen they go through an
    // effect that only passes the vertex colour on, in a world pass through its own effect sampled nearest (every
    // filter reads the same white). A software rasteriser fills a full-screen dimmer or panel that way at a fraction
    // of the cost of a filtered texture. Glyphs, icons, pictures and the blurred backdrop keep the filtered sampler.
    // The batch breaks at a texture change anyway, so switching costs no extra draw call.
    private void UsePlain(bool next)
    {
        if (next == plain) return;
        batch.End();
        plain = next;
        Begin();
    }

    // Places the batch's pixel units as the sprite batch's own effect does.
    private BasicEffect PlainPass()
    {
        plainEffect ??= new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
        plainEffect.Projection = Matrix.CreateOrthographicOffCenter(0, windowWidth, windowHeight, 0, 0, -1);
        return plainEffect;
    }

    private void DrawImage(Image image, Rect r, EngineColor colour)
    {
        Texture2D texture = white;
        Rectangle source = new(0, 0, 1, 1);
        if (image.Texture != null)
        {
            texture = cache.Get(image.Texture);
            source = new Rectangle(0, 0, texture.Width, texture.Height);
        }
        else if (image.SpriteId != null && sprites.TryGet(image.SpriteId, out Rectangle cell))
        {
            texture = sprites.Texture;
            source = cell;
        }

        Color tint = Xna.Premultiplied(colour);
        float amount = image.FillAmount;
        switch (image.Fill)
        {
            case ImageFill.Horizontal when amount < 1f:
            {
                if (amount <= 0f) return;
                int sw = Math.Max(1, (int)MathF.Round(source.Width * amount));
                float dw = r.Width * amount;
                if (image.FillReversed)
                {
                    Blit(texture, new Rectangle(source.Right - sw, source.Y, sw, source.Height), r.X + r.Width - dw, r.Y, dw, r.Height, tint);
                }
                else
                {
                    Blit(texture, new Rectangle(source.X, source.Y, sw, source.Height), r.X, r.Y, dw, r.Height, tint);
                }

                return;
            }
            case ImageFill.Vertical when amount < 1f:
            {
                if (amount <= 0f) return;
                int sh = Math.Max(1, (int)MathF.Round(source.Height * amount));
                float dh = r.Height * amount;
                // Vertical fills grow from the bottom edge (from the top when reversed).
                if (image.FillReversed)
                {
                    Blit(texture, new Rectangle(source.X, source.Y, source.Width, sh), r.X, r.Y, r.Width, dh, tint);
                }
                else
                {
                    Blit(texture, new Rectangle(source.X, source.Bottom - sh, source.Width, sh), r.X, r.Y + r.Height - dh, r.Width, dh, tint);
                }

                return;
            }
            case ImageFill.Radial when amount < 1f && worldPass == null:
                if (amount > 0f) DrawRadial(texture, source, r, tint, amount, image.FillReversed);
                return;
            default:
                Blit(texture, source, r.X, r.Y, r.Width, r.Height, tint);
                return;
        }
    }

    // The blurred copy of the source camera's picture, cut to the part that lies behind the panel.
    private void DrawFrosted(TranslucentPanel pane, Rect r)
    {
        if (!blur.TryGet(pane.blurSource, out Texture2D texture, out System.Numerics.Vector4 v) || v.Z <= 0f || v.W <= 0f) return;
        float top = 1f - (v.Y + v.W);
        float u0 = Math.Clamp((r.X / windowWidth - v.X) / v.Z, 0f, 1f), u1 = Math.Clamp(((r.X + r.Width) / windowWidth - v.X) / v.Z, 0f, 1f);
        float v0 = Math.Clamp((r.Y / windowHeight - top) / v.W, 0f, 1f), v1 = Math.Clamp(((r.Y + r.Height) / windowHeight - top) / v.W, 0f, 1f);
        var source = new Rectangle((int)(u0 * texture.Width), (int)(v0 * texture.Height),
            Math.Max(1, (int)MathF.Round((u1 - u0) * texture.Width)), Math.Max(1, (int)MathF.Round((v1 - v0) * texture.Height)));
        Blit(texture, source, r.X, r.Y, r.Width, r.Height, Color.White);
    }

    private void Blit(Texture2D texture, Rectangle source, float x, float y, float w, float h, Color tint)
    {
        UsePlain(ReferenceEquals(texture, white));
        batch.Draw(texture, new Vector2(x, y), source, tint, 0f, Vector2.Zero, new Vector2(w / source.Width, h / source.Height), SpriteEffects.None, 0f);
    }

    private void DrawText(Text text, Rect r, EngineColor colour, float scale)
    {
        float px = text.FontSize * scale;
        if (px < 1f) return;
        TextLayout layout = layouter.Get(text, px, r.Width, r.Height);
        List<PlacedRun> runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            PlacedRun run = runs[i];
            var at = new Vector2(r.X + run.X, r.Y + run.Y);
            if (run.IsSprite)
            {
                // Icons keep their own colours; only the label's fade applies.
                if (sprites.TryGetInline(run.Sprite, out Rectangle cell))
                    Blit(sprites.Texture, cell, at.X, at.Y, run.Size, run.Size, Color.White * colour.A);
                continue;
            }

            EngineColor c = run.Color is EngineColor own ? own with { A = own.A * colour.A } : colour;
            SpriteFontBase font = fonts.Get(run.Size, run.Bold);
            // The batch keeps the glyphs, not the builder, so one builder serves every run.
            UsePlain(false);
            font.DrawText(batch, layouter.Scratch(layout.CharsOf(run)), at, Xna.Premultiplied(c));
        }
    }

    // A pie sweep from twelve o'clock, clockwise unless reversed. The rectangle's edge is straight between its
    // corners, so the fan needs only the corners the sweep passes and its two ends.
    private void DrawRadial(Texture2D texture, Rectangle source, Rect r, Color tint, float amount, bool reversed)
    {
        batch.End();
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float sweep = amount * MathF.Tau;
        float cornerAngle = MathF.Atan2(hw, hh);
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0f;
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle };
        foreach (float corner in corners)
        {
            if (corner < sweep) angles[n++] = corner;
        }

        angles[n++] = sweep;
        int v = 0;
        Vector2 centre = new(cx, cy);
        for (int i = 0; i + 1 < n; i++)
        {
            fan[v++] = Vertex(centre, r, source, texture, tint);
            fan[v++] = Vertex(Edge(angles[i]), r, source, texture, tint);
            fan[v++] = Vertex(Edge(angles[i + 1]), r, source, texture, tint);
        }

        fanEffect.Texture = texture;
        fanEffect.World = Matrix.Identity;
        fanEffect.View = Matrix.Identity;
        fanEffect.Projection = Matrix.CreateOrthographicOffCenter(0, windowWidth, windowHeight, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        fanEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, fan, 0, v / 3);
        Begin();

        Vector2 Edge(float angle)
        {
            // Clockwise on screen from straight up; the screen's y grows downward.
            float dx = MathF.Sin(reversed ? -angle : angle), dy = -MathF.Cos(angle);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            return new Vector2(cx + dx * t, cy + dy * t);
        }
    }

    private static VertexPositionColorTexture Vertex(Vector2 p, Rect r, Rectangle source, Texture2D texture, Color tint)
    {
        float u = (source.X + (p.X - r.X) / r.Width * source.Width) / texture.Width;
        float v = (source.Y + (p.Y - r.Y) / r.Height * source.Height) / texture.Height;
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), tint, new Vector2(u, v));
    }
}
