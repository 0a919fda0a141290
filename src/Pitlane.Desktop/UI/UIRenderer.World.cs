using Microsoft.Xna.Framework.Graphics;
using Pitlane.Desktop.Rendering;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using Rect = Pitlane.Engine.UI.Rect;

namespace Pitlane.Desktop.UI;

// World-space canvases go through the same image and label drawing as the screen, in a batch whose effect places
// the canvas's units on its plane in the scene. Depth is tested but not written: labels on a plate never hide one
// another, and the scene behind them is already drawn.
internal sealed partial class UIRenderer : IWorldOverlay
{
    // One-sided: a plate seen from behind is its back, not its number mirrored.
    private static readonly RasterizerState worldFaces = RasterizerState.CullCounterClockwise;

    private BasicEffect? worldPass;
    private BasicEffect? worldEffect;
    private UIDrawList? worldList;
    private long worldListFrame = -1;

    public void Draw(Camera camera, in XnaMatrix view, in XnaMatrix projection)
    {
        var runtime = camera.Runtime;
        if (worldListFrame != runtime.Time.FrameCount || worldList is null)
        {
            worldList = runtime.UI.BuildWorldDrawList();
            worldListFrame = runtime.Time.FrameCount;
        }

        ReadOnlySpan<UICanvasDraw> canvases = worldList.Canvases;
        if (canvases.Length == 0) return;
        BasicEffect effect = worldEffect ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        RenderSettings look = runtime.Render;
        effect.FogEnabled = look.Fog;
        if (look.Fog)
        {
            effect.FogColor = Xna.Rgb(look.FogColor);
            effect.FogStart = look.FogStart;
            effect.FogEnd = look.FogEnd;
        }

        effect.View = view;
        effect.Projection = projection;
        System.Numerics.Vector3 eye = camera.Transform.Position;
        float viewportHeight = device.Viewport.Height;
        float pixelsPerMetreAtOne = viewportHeight / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Pitlane.Engine.Mathx.Deg2Rad * 0.5f));
        int shown = 0;
        for (int i = 0; i < canvases.Length; i++)
        {
            ref readonly UICanvasDraw c = ref canvases[i];
            if (c.Count == 0 || !c.Canvas.DrawnBy(camera) || !Visible(c.Canvas, camera, eye, pixelsPerMetreAtOne, viewportHeight)) continue;
            if (shown == worldOrder.Length) Array.Resize(ref worldOrder, shown * 2);
            worldOrder[shown++] = new WorldOrder(System.Numerics.Vector3.DistanceSquared(eye, c.Canvas.Transform.Position), i);
        }

        if (shown == 0) return;
        FarthestFirst(worldOrder.AsSpan(0, shown));
        // Set only for the world pass itself (the finally clears it): left set, the screen's canvases would be drawn
        // through the 3D camera and vanish.
        worldPass = effect;
        try
        {
            for (int o = 0; o < shown; o++)
            {
                ref readonly UICanvasDraw c = ref canvases[worldOrder[o].Index];
                float height = c.Canvas.Size.Y;
                // The batch's units run top-down; the canvas's run bottom-up.
                effect.World = XnaMatrix.CreateScale(1f, -1f, 1f) * XnaMatrix.CreateTranslation(0f, height, 0f) * Xna.Matrix(c.Canvas.CanvasToWorld);
                BeginWorld();
                foreach (ref readonly UIElementDraw e in worldList.ElementsOf(c))
                {
                    Rect r = e.PixelRect.ToTopDown(height);
                    if (r.Width <= 0 || r.Height <= 0 || e.Color.A <= 0) continue;
                    switch (e.Graphic)
                    {
                        case Image image: DrawImage(image, r, e.Color); break;
                        case Text text: DrawText(text, r, e.Color, e.Scale); break;
                    }
                }

                batch.End();
            }
        }
        finally
        {
            worldPass = null;
            device.BlendState = BlendState.Opaque;
            device.DepthStencilState = DepthStencilState.Default;
        }
    }

    // Each canvas is a batch of its own, so the ones the camera cannot see are left out before they cost a draw: seen
    // from behind (the faces would be culled anyway), too far away to be two pixels tall, or off the view.
    private static bool Visible(Canvas canvas, Camera camera, System.Numerics.Vector3 eye, float pixelsPerMetreAtOne, float viewportHeight)
    {
        System.Numerics.Vector3 centre = canvas.Transform.Position;
        System.Numerics.Vector3 toEye = eye - centre;
        if (System.Numerics.Vector3.Dot(canvas.Transform.Forward, toEye) <= 0f) return false;
        float distance = MathF.Max(toEye.Length(), 0.01f);
        System.Numerics.Vector3 scale = canvas.Transform.LossyScale;
        float tall = canvas.WorldSize.Y * MathF.Abs(scale.Y) * pixelsPerMetreAtOne / distance;
        if (tall < MinimumPixels) return false;
        float halfSpan = MathF.Max(canvas.WorldSize.X * MathF.Abs(scale.X), canvas.WorldSize.Y * MathF.Abs(scale.Y)) * 0.5f * pixelsPerMetreAtOne / distance / viewportHeight;
        System.Numerics.Vector3 at = camera.WorldToViewportPoint(centre);
        return at.Z > 0f && at.X > -halfSpan && at.X < 1f + halfSpan && at.Y > -halfSpan && at.Y < 1f + halfSpan;
    }

    private const float MinimumPixels = 2f;

    // Plates and labels blend over what is behind them without writing depth, so the nearer ones go last: a name
    // label in front is never crossed by one farther down the grid.
    private WorldOrder[] worldOrder = new WorldOrder[32];

    internal readonly record struct WorldOrder(float DistanceSquared, int Index);

    // Insertion sort: a few dozen canvases at most, and nothing allocated.
    internal static void FarthestFirst(Span<WorldOrder> order)
    {
        for (int i = 1; i < order.Length; i++)
        {
            WorldOrder item = order[i];
            int j = i - 1;
            while (j >= 0 && order[j].DistanceSquared < item.DistanceSquared)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = item;
        }
    }

    private void BeginWorld() =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, plain ? SamplerState.PointClamp : SamplerState.LinearClamp, DepthStencilState.DepthRead, worldFaces, worldPass);

    private void DisposeWorld() => worldEffect?.Dispose();
}
