using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Pitlane.Desktop.Rendering;

/// <summary>Conversions at the boundary between the engine's types and MonoGame's.</summary>
internal static class Xna
{
    // Both libraries use row vectors with the translation in the fourth row, so the fields map one to one.
    public static XnaMatrix Matrix(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static XnaVector3 Vector(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static XnaVector3 Rgb(Pitlane.Engine.Color c) => new(c.R, c.G, c.B);

    public static XnaColor Color(Pitlane.Engine.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Premultiplied, as SpriteBatch and BlendState.AlphaBlend expect.</summary>
    public static XnaColor Premultiplied(Pitlane.Engine.Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
