using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using BoundingBox = Microsoft.Xna.Framework.BoundingBox;
using BoundingFrustum = Microsoft.Xna.Framework.BoundingFrustum;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// Draws what the scene holds: every enabled camera in ascending depth into its viewport, the meshes it can see
/// (opaque front to back, so the depth test spares the pixels behind them, then the line ribbons, then transparent
/// meshes back to front). World poses and bounds are worked out once a frame and shared by the cameras.
/// Meshes are wound clockwise seen from outside in the game's +z-forward frame; the camera's z mirror keeps them
/// clockwise on screen, which is MonoGame's front face, so the default counter-clockwise culling applies.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly RasterizerState cullBack = RasterizerState.CullCounterClockwise;
    private static readonly RasterizerState cullNone = RasterizerState.CullNone;

    // A mirror camera flips the picture left to right, which turns every triangle's winding round.
    private RasterizerState cullSolid = cullBack;

    private readonly GraphicsDevice device;
    private readonly GpuCache cache;
    private readonly BasicEffect effect;
    private readonly BasicEffect lineEffect;
    private readonly RibbonBuilder ribbons = new();
    private readonly BoundingFrustum frustum = new(XnaMatrix.Identity);
    private readonly RasterizerState ribbonState = new() { CullMode = CullMode.None, DepthBias = -0.00001f, SlopeScaleDepthBias = -1f };

    private readonly RenderQuality quality = new();
    private readonly FramePasses passes;
    private readonly ParticleDrawer particles;

    // MonoGame's OpenGL clear ignores the viewport and wipes the whole window, so a camera that covers only part of
    // it clears its rectangle by drawing a quad at the far plane instead.
    private readonly BasicEffect clearEffect;
    private readonly VertexPositionColor[] clearQuad = new VertexPositionColor[6];
    private readonly DepthStencilState clearDepth = new() { DepthBufferEnable = true, DepthBufferWriteEnable = true, DepthBufferFunction = CompareFunction.Always };
    private readonly BlendState depthOnly = new() { ColorWriteChannels = ColorWriteChannels.None };

    private readonly DirectionalLight[] slots;
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<LineRenderer> lines = new();
    private readonly DrawBatcher batcher;
    private readonly List<int> mergedSlots = new();

    // The material the effect was last set up for in this camera's pass: parts in a row with the same one skip it.
    private Material? effectMaterial;
    private bool effectColors;

    private struct Drawable
    {
        public Renderer? Renderer;
        public DrawBatcher.Group? Group;
        public bool Merged;
        public XnaMatrix World;
        public BoundingBox Bounds;
        public XnaVector3 Centre;
        public float Radius;
        public bool Transparent;
    }

    private Drawable[] drawables = new Drawable[256];
    private int drawableCount;
    private float[] opaqueKeys = new float[256], transparentKeys = new float[256];
    private int[] opaqueOrder = new int[256], transparentOrder = new int[256];

    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        cache = new GpuCache(device);
        // Lit per vertex: per-pixel lighting only sharpens highlights, and on llvmpipe it costs about a millisecond
        // per screenful of ground; mixing the two costs more still, in shader switches (measured on karting1).
        effect = new BasicEffect(device) { PreferPerPixelLighting = false, SpecularPower = 24f };
        lineEffect = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true, TextureEnabled = false };
        clearEffect = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true, TextureEnabled = false };
        slots = new[] { effect.DirectionalLight0, effect.DirectionalLight1, effect.DirectionalLight2 };
        passes = new FramePasses(device);
        particles = new ParticleDrawer(device);
        batcher = new DrawBatcher(device);
    }

    /// <summary>The blurred copies the translucent panels draw behind themselves.</summary>
    public BlurChain Blur => passes.Blur;

    /// <summary>Meshes and textures on the GPU; the UI draws its textures from the same cache.</summary>
    public GpuCache Cache => cache;

    /// <summary>Draws the world-space canvases into each camera's view, after its opaque meshes.</summary>
    public IWorldOverlay? WorldOverlay { get; set; }

    /// <summary>Figures of the last frame, for the report and for tuning.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Groups of meshes drawn as one in the last frame, and how often groups were built since the start.</summary>
    public int MergedGroups => batcher.Ready.Count;
    public int MergedGroupBuilds => batcher.Rebuilds;

    public void Draw(Runtime runtime)
    {
        DrawCalls = Triangles = Culled = 0;
        quality.BeginFrame(runtime.Quality);
        Gather(runtime);
        int windowWidth = device.PresentationParameters.BackBufferWidth;
        int windowHeight = device.PresentationParameters.BackBufferHeight;
        device.Viewport = new Viewport(0, 0, windowWidth, windowHeight);
        if (cameras.Count == 0)
        {
            device.Clear(Xna.Color(runtime.Render.SkyColor));
            return;
        }

        (int width, int height) = passes.BeginFrame(runtime, windowWidth, windowHeight);
        device.Viewport = new Viewport(0, 0, width, height);

        SetUpLights(runtime.Render);
        ribbons.Clear();
        foreach (LineRenderer line in lines) ribbons.Add(line);
        foreach (Camera camera in cameras) DrawCamera(runtime.Render, camera, width, height);
        passes.Present(windowWidth, windowHeight);
        device.Viewport = new Viewport(0, 0, windowWidth, windowHeight);
        cache.Sweep();
    }

    public void Dispose()
    {
        cache.Dispose();
        batcher.Dispose();
        effect.Dispose();
        lineEffect.Dispose();
        ribbonState.Dispose();
        clearEffect.Dispose();
        clearDepth.Dispose();
        depthOnly.Dispose();
        quality.Dispose();
        passes.Dispose();
        particles.Dispose();
    }

    private void Gather(Runtime runtime)
    {
        cameras.Clear();
        lights.Clear();
        lines.Clear();
        particles.Clear();
        drawableCount = 0;
        batcher.BeginFrame();
        IReadOnlyList<SceneObject> objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            IReadOnlyList<Component> components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                Component comp = components[c];
                if (!comp.Enabled || comp.IsDestroyed) continue;
                switch (comp)
                {
                    case MeshRenderer { Mesh: not null, Material: not null } m when !quality.Skips(m): AddDrawable(m); break;
                    case SkinnedMeshRenderer { Mesh: not null, Material: not null } worn: AddDrawable(worn); break;
                    case LineRenderer l when l.PositionCount >= 2: lines.Add(l); break;
                    case Camera cam when !quality.Skips(cam): cameras.Add(cam); break;
                    case ParticleBurst burst: particles.Add(burst); break;
                    case Light light: lights.Add(light); break;
                }
            }
        }

        AddMergedGroups();

        // Stable by creation order among equal depths, as the game expects of overlapping cameras.
        if (cameras.Count > 1) InsertionSortByDepth(cameras);
    }

    private void AddDrawable(Renderer renderer)
    {
        Mesh mesh = renderer.Mesh!;
        if (mesh.TriangleCount == 0) return;

        EnsureDrawableRoom();
        int slot = drawableCount++;
        ref Drawable d = ref drawables[slot];
        d.Renderer = renderer;
        d.Group = null;
        d.Merged = false;
        d.World = Xna.Matrix(renderer.Transform.LocalToWorld);
        d.Bounds = WorldBounds(mesh.BoundsMin, mesh.BoundsMax, d.World);
        d.Centre = (d.Bounds.Min + d.Bounds.Max) * 0.5f;
        d.Radius = XnaVector3.Distance(d.Bounds.Max, d.Centre);
        d.Transparent = renderer.Material!.Transparent || renderer.Material.Color.A < 0.999f;
        // Uploaded when first met rather than when first in view, so scenery coming round a corner mid-race costs
        // no upload then; cheap once it is on the GPU.
        Upload(renderer);
        if (!d.Transparent) batcher.Offer(renderer, slot, new System.Numerics.Vector3(d.Centre.X, d.Centre.Y, d.Centre.Z));
    }

    // Parts merged into groups are drawn through their group: one drawable per group, at the group's pose.
    private void AddMergedGroups()
    {
        batcher.EndFrame(mergedSlots);
        foreach (int slot in mergedSlots) drawables[slot].Merged = true;
        IReadOnlyList<DrawBatcher.Group> ready = batcher.Ready;
        for (int i = 0; i < ready.Count; i++)
        {
            DrawBatcher.Group g = ready[i];
            EnsureDrawableRoom();
            ref Drawable d = ref drawables[drawableCount++];
            d.Renderer = null;
            d.Group = g;
            d.Merged = false;
            d.World = Xna.Matrix(g.World);
            d.Bounds = WorldBounds(g.BoundsMin, g.BoundsMax, d.World);
            d.Centre = (d.Bounds.Min + d.Bounds.Max) * 0.5f;
            d.Radius = XnaVector3.Distance(d.Bounds.Max, d.Centre);
            d.Transparent = false;
        }
    }

    private void EnsureDrawableRoom()
    {
        if (drawableCount < drawables.Length) return;
        int size = drawables.Length * 2;
        Array.Resize(ref drawables, size);
        Array.Resize(ref opaqueKeys, size);
        Array.Resize(ref transparentKeys, size);
        Array.Resize(ref opaqueOrder, size);
        Array.Resize(ref transparentOrder, size);
    }

    private static void InsertionSortByDepth(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Camera c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > c.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = c;
        }
    }

    private void SetUpLights(RenderSettings settings)
    {
        effect.AmbientLightColor = Xna.Rgb(settings.AmbientColor);
        int used = 0;
        foreach (Light light in lights)
        {
            // BasicEffect has three directional lights and no point lights.
            if (light.Kind != LightKind.Directional || used == slots.Length) continue;
            DirectionalLight slot = slots[used++];
            slot.Enabled = true;
            slot.Direction = Xna.Vector(System.Numerics.Vector3.Normalize(light.Transform.Forward));
            XnaVector3 colour = Xna.Rgb(light.Color) * light.Intensity;
            slot.DiffuseColor = colour;
            slot.SpecularColor = colour;
        }

        for (int i = used; i < slots.Length; i++) slots[i].Enabled = false;
        (bool fog, float fogStart, float fogEnd, Pitlane.Engine.Color fogColour) = quality.Fog(settings);
        effect.FogEnabled = fog;
        if (fog)
        {
            effect.FogColor = Xna.Rgb(fogColour);
            effect.FogStart = fogStart;
            effect.FogEnd = fogEnd;
        }

        lineEffect.FogEnabled = fog;
        if (fog)
        {
            lineEffect.FogColor = effect.FogColor;
            lineEffect.FogStart = fogStart;
            lineEffect.FogEnd = fogEnd;
        }
    }

    private void DrawCamera(RenderSettings settings, Camera camera, int width, int height)
    {
        System.Numerics.Vector4 r = camera.Viewport;
        int x0 = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * width);
        int x1 = (int)MathF.Round(Math.Clamp(r.X + r.Z, 0f, 1f) * width);
        // The camera's rectangle is measured from the bottom-left; MonoGame's from the top-left.
        int y0 = (int)MathF.Round((1f - Math.Clamp(r.Y + r.W, 0f, 1f)) * height);
        int y1 = (int)MathF.Round((1f - Math.Clamp(r.Y, 0f, 1f)) * height);
        if (x1 - x0 < 1 || y1 - y0 < 1) return;
        var rect = new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0);
        bool ownTarget = passes.BeginCamera(camera, rect);
        if (!ownTarget) device.Viewport = new Viewport(x0, y0, x1 - x0, y1 - y0);

        if (camera.Clear != CameraClear.Nothing)
        {
            if (ownTarget || (x0 == 0 && y0 == 0 && x1 == width && y1 == height)) ClearWindow(camera);
            else ClearViewport(camera);
        }

        float aspect = (x1 - x0) / (float)(y1 - y0);
        float near = MathF.Max(0.01f, camera.NearClip);
        float far = MathF.Max(near + 0.01f, quality.FarClip(camera.FarClip));
        XnaMatrix view = Xna.Matrix(camera.ViewMatrix);
        XnaMatrix projection = XnaMatrix.CreatePerspectiveFieldOfView(Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect, near, far);
        if (camera.RearViewMirror) projection = XnaMatrix.CreateScale(-1f, 1f, 1f) * projection;
        cullSolid = camera.RearViewMirror ? RasterizerState.CullClockwise : cullBack;
        frustum.Matrix = view * projection;
        effect.View = view;
        effect.Projection = projection;
        System.Numerics.Vector3 eye = camera.Transform.Position;

        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        var eyeXna = new XnaVector3(eye.X, eye.Y, eye.Z);
        int opaque = 0, seeThrough = 0;
        effectMaterial = null;
        for (int i = 0; i < drawableCount; i++)
        {
            ref Drawable d = ref drawables[i];
            if (d.Merged) continue;
            if (!frustum.Intersects(d.Bounds))
            {
                Culled++;
                continue;
            }

            float distance = XnaVector3.Distance(eyeXna, d.Centre);
            if (d.Transparent)
            {
                transparentKeys[seeThrough] = -distance;
                transparentOrder[seeThrough++] = i;
            }
            else
            {
                // By the far edge of the bounds, so the ground and other big meshes come after what stands on them.
                opaqueKeys[opaque] = distance + d.Radius;
                opaqueOrder[opaque++] = i;
            }
        }

        Array.Sort(opaqueKeys, opaqueOrder, 0, opaque);
        for (int i = 0; i < opaque; i++)
        {
            ref Drawable d = ref drawables[opaqueOrder[i]];
            if (d.Group is { Gpu: { } merged } g) DrawGroup(g.Look, merged, d.World);
            else DrawMesh(d.Renderer!, d.World);
        }

        DrawRibbons(view, projection);
        WorldOverlay?.Draw(camera, view, projection);

        if (seeThrough > 0)
        {
            Array.Sort(transparentKeys, transparentOrder, 0, seeThrough);
            effectMaterial = null;
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.DepthRead;
            for (int i = 0; i < seeThrough; i++)
            {
                ref Drawable d = ref drawables[transparentOrder[i]];
                DrawMesh(d.Renderer!, d.World);
            }

            device.BlendState = BlendState.Opaque;
            device.DepthStencilState = DepthStencilState.Default;
        }

        DrawCalls += particles.Draw(device, view, projection, camera.Transform.Right * (camera.RearViewMirror ? -1f : 1f), camera.Transform.Up);
        passes.EndCamera(camera, rect, ownTarget);
    }

    private void ClearWindow(Camera camera)
    {
        if (camera.Clear == CameraClear.Color) device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Xna.Color(camera.BackgroundColor), 1f, 0);
        else device.Clear(ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
    }

    private void ClearViewport(Camera camera)
    {
        XnaColor colour = Xna.Color(camera.BackgroundColor with { A = 1f });
        // Clip space, so the identity matrices put it over the whole viewport at the far plane.
        clearQuad[0] = new VertexPositionColor(new XnaVector3(-1, -1, 1), colour);
        clearQuad[1] = new VertexPositionColor(new XnaVector3(-1, 1, 1), colour);
        clearQuad[2] = new VertexPositionColor(new XnaVector3(1, 1, 1), colour);
        clearQuad[3] = clearQuad[0];
        clearQuad[4] = clearQuad[2];
        clearQuad[5] = new VertexPositionColor(new XnaVector3(1, -1, 1), colour);
        clearEffect.World = clearEffect.View = clearEffect.Projection = XnaMatrix.Identity;
        device.BlendState = camera.Clear == CameraClear.Color ? BlendState.Opaque : depthOnly;
        device.DepthStencilState = clearDepth;
        device.RasterizerState = cullNone;
        clearEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, clearQuad, 0, 2);
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
    }

    private static BoundingBox WorldBounds(System.Numerics.Vector3 boundsMin, System.Numerics.Vector3 boundsMax, in XnaMatrix world)
    {
        System.Numerics.Vector3 c = (boundsMin + boundsMax) * 0.5f;
        System.Numerics.Vector3 e = (boundsMax - boundsMin) * 0.5f;
        var centre = XnaVector3.Transform(new XnaVector3(c.X, c.Y, c.Z), world);
        var extent = new XnaVector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return new BoundingBox(centre - extent, centre + extent);
    }

    private void DrawMesh(Renderer renderer, in XnaMatrix world)
    {
        GpuMesh gpu = Upload(renderer);
        DrawSurface(renderer.Material!, gpu, renderer.Mesh!.Colors != null, world);
    }

    private GpuMesh Upload(Renderer renderer)
    {
        Material material = renderer.Material!;
        Texture2D? texture = material.Texture is null ? null : cache.Get(material.Texture);
        return cache.Get(renderer.Mesh!, texture is null ? System.Numerics.Vector2.One : material.TextureScale);
    }

    private void DrawSurface(Material material, GpuMesh gpu, bool vertexColors, in XnaMatrix world)
    {
        effect.World = world;
        // Parts drawn one after another with one material (common once opaque meshes are sorted) set it up once.
        if (!ReferenceEquals(material, effectMaterial) || vertexColors != effectColors)
        {
            effectMaterial = material;
            effectColors = vertexColors;
            SetUpEffect(material.Texture, Xna.Rgb(material.Color), material.Color.A, material.Unlit, material.Emissive, material.Specular, vertexColors, material.DoubleSided);
        }

        Submit(gpu);
    }

    // A merged group carries its parts' colours in its vertices.
    private void DrawGroup(in DrawBatcher.Look look, GpuMesh gpu, in XnaMatrix world)
    {
        effectMaterial = null;
        effect.World = world;
        SetUpEffect(look.Texture, XnaVector3.One, 1f, look.Unlit, look.Emissive, look.Specular, vertexColors: true, look.DoubleSided);
        Submit(gpu);
    }

    private void SetUpEffect(Pitlane.Engine.Rendering.Texture? source, XnaVector3 diffuse, float alpha, bool unlit, Color emissive, float specular, bool vertexColors, bool doubleSided)
    {
        Texture2D? texture = source is null ? null : cache.Get(source);
        effect.DiffuseColor = diffuse;
        effect.Alpha = alpha;
        effect.LightingEnabled = !unlit;
        effect.EmissiveColor = Xna.Rgb(emissive);
        effect.SpecularColor = new XnaVector3(specular);
        effect.VertexColorEnabled = vertexColors;
        effect.TextureEnabled = texture != null;
        if (texture != null)
        {
            effect.Texture = texture;
            device.SamplerStates[0] = quality.Sampler(source!.Repeat);
        }

        device.RasterizerState = doubleSided ? cullNone : cullSolid;
    }

    private void Submit(GpuMesh gpu)
    {
        device.SetVertexBuffer(gpu.Vertices);
        device.Indices = gpu.Indices;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.TriangleCount);
        DrawCalls++;
        Triangles += gpu.TriangleCount;
    }

    private void DrawRibbons(in XnaMatrix view, in XnaMatrix projection)
    {
        if (ribbons.VertexCount == 0) return;

        lineEffect.World = XnaMatrix.Identity;
        lineEffect.View = view;
        lineEffect.Projection = projection;
        device.RasterizerState = ribbonState;
        device.BlendState = BlendState.AlphaBlend;
        lineEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, ribbons.Vertices, 0, ribbons.VertexCount / 3);
        device.BlendState = BlendState.Opaque;
        DrawCalls++;
        Triangles += ribbons.VertexCount / 3;
    }
}
