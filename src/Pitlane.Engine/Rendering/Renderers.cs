using System.Numerics;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at the object's world pose. The kinds differ in what the game does with them (the
/// garage dresses a kart's bodywork through its mesh renderers and the driver's suit through its skinned ones); they
/// draw alike. Each renderer holds its own material, so swapping one never changes another.
/// </summary>
public abstract class Renderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>What the drawing side keeps about this renderer between frames; the game never reads it.</summary>
    public object? DrawState { get; set; }
}

/// <summary>A rigid mesh: bodywork, scenery, the road.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Static geometry is never moved after the scene is built; the renderer may merge or cache it.</summary>
    public bool Static { get; set; }

    /// <summary>
    /// Scenery that thins out at lower quality: drawn only while the quality level's scenery density is above this
    /// (0, the default, is always drawn).
    /// </summary>
    public float DetailRank { get; set; }
}

/// <summary>
/// A mesh worn by a figure, such as a driver's suit. Its parts follow the figure's transforms; the game has no bone
/// weights, so it draws like a mesh renderer.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
}

/// <summary>A polyline in world space (or local space of the object), drawn as a flat ribbon facing up.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = Array.Empty<Vector3>();

    public Color Color { get; set; } = Color.White;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => positions.Length;
        set { if (value != positions.Length) Array.Resize(ref positions, Math.Max(0, value)); }
    }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;
    public Vector3 GetPosition(int index) => positions[index];
    public ReadOnlySpan<Vector3> Positions => positions;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }
}

public enum CameraClear { Color, DepthOnly, Nothing }

/// <summary>
/// A view into the scene. Cameras draw in ascending <see cref="Depth"/>, each into its normalised viewport rectangle.
/// The main camera is the first enabled one tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.Color;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    /// <summary>Viewport in 0..1 of the window: x, y from the bottom-left, width, height.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    public bool DepthTexture { get; set; }
    /// <summary>Kept for the settings that switch it; the desktop renderer draws in 8-bit colour either way.</summary>
    public bool AllowHdr { get; set; }

    /// <summary>Draw through the post-processing pass while an enabled <see cref="PostProcessVolume"/> exists.</summary>
    public bool PostProcessing { get; set; }

    /// <summary>A rear-view mirror: drawn left-right flipped, and only at quality levels that keep mirrors.</summary>
    public bool RearViewMirror { get; set; }

    /// <summary>Aspect ratio of the last window size the program reported.</summary>
    public float Aspect => Runtime.Render.WindowAspect * (Viewport.Z / MathF.Max(1e-6f, Viewport.W));

    public static Camera? Main(Core.Runtime runtime)
    {
        Camera? main = null;
        foreach (SceneObject o in runtime.Objects)
        {
            if (!o.ActiveInHierarchy || o.Tag != MainTag) continue;
            Camera? c = o.Get<Camera>();
            if (c is { Enabled: true }) { main = c; break; }
        }

        return main;
    }

    /// <summary>
    /// Where a world point appears in this camera's view: x and y from 0 to 1 across the viewport (from its bottom-left
    /// corner), z the distance in metres ahead of the camera (negative behind it). Nearer points hide farther ones.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 toLocal);
        Vector3 p = Vector3.Transform(world, toLocal);
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        float depth = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(0.5f + p.X / (depth * tan * Aspect) * 0.5f, 0.5f + p.Y / (depth * tan) * 0.5f, p.Z);
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Our frame is +z forward; the view looks down -z, so mirror z at the render boundary.
            Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }
}

public enum LightKind { Directional, Point }

/// <summary>A light; directional lights shine along the object's forward axis.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}

/// <summary>Scene-wide look: ambient light, fog and sky colour.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 400f;
    public Color SkyColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    /// <summary>Window width over height, reported by the program each frame (16:9 headless).</summary>
    public float WindowAspect { get; set; } = 16f / 9f;
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
}
