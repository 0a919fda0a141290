using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine.Rendering;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// Draws the live particles of every burst as small quads turned to face the camera, glowing additively over the
/// scene and hidden behind what stands in front of them (depth read, no depth write). One draw call per camera.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly BasicEffect effect;
    private readonly List<ParticleBurst> bursts = new();
    private VertexPositionColor[] vertices = new VertexPositionColor[6 * 256];

    public ParticleDrawer(GraphicsDevice device) =>
        effect = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true, TextureEnabled = false };

    public void Clear() => bursts.Clear();

    public void Add(ParticleBurst burst)
    {
        if (burst.AliveCount > 0) bursts.Add(burst);
    }

    /// <summary>Draws every gathered particle for a camera at <paramref name="eye"/>; returns the draw calls made.</summary>
    public int Draw(GraphicsDevice device, in XnaMatrix view, in XnaMatrix projection, System.Numerics.Vector3 right, System.Numerics.Vector3 up)
    {
        int n = 0;
        foreach (ParticleBurst burst in bursts) n += burst.AliveCount;
        if (n == 0) return 0;
        if (vertices.Length < n * 6) Array.Resize(ref vertices, Math.Max(n * 6, vertices.Length * 2));

        int v = 0;
        foreach (ParticleBurst burst in bursts)
        {
            float half = burst.Size * 0.5f;
            System.Numerics.Vector3 r = right * half, u = up * half;
            foreach (ref readonly Particle p in burst.Alive)
            {
                Pitlane.Engine.Color c = burst.ColorOf(p);
                // Additive: the alpha fades the glow by darkening its colour.
                var colour = new Microsoft.Xna.Framework.Color(c.R * c.A, c.G * c.A, c.B * c.A, 1f);
                XnaVector3 a = Xna.Vector(p.Position - r - u), b = Xna.Vector(p.Position - r + u);
                XnaVector3 cc = Xna.Vector(p.Position + r + u), d = Xna.Vector(p.Position + r - u);
                vertices[v++] = new VertexPositionColor(a, colour);
                vertices[v++] = new VertexPositionColor(b, colour);
                vertices[v++] = new VertexPositionColor(cc, colour);
                vertices[v++] = new VertexPositionColor(a, colour);
                vertices[v++] = new VertexPositionColor(cc, colour);
                vertices[v++] = new VertexPositionColor(d, colour);
            }
        }

        effect.World = XnaMatrix.Identity;
        effect.View = view;
        effect.Projection = projection;
        device.BlendState = BlendState.Additive;
        device.DepthStencilState = DepthStencilState.DepthRead;
        device.RasterizerState = RasterizerState.CullNone;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, v / 3);
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        return 1;
    }

    public void Dispose() => effect.Dispose();
}
