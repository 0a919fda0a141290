using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Cosmetics;

/// <summary>
/// Readies the menu kart for the garage. The garage previews an item on a category's first renderer only, so the menu
/// kart's paint and suit are each baked into one renderer of their kind: a preview then dresses the whole kart or the
/// whole driver. The menu kart never moves its parts, so nothing is lost by the bake.
/// </summary>
public static class ShowroomKart
{
    /// <summary>
    /// Bakes <paramref name="parts"/> into one mesh under <paramref name="root"/>, shown by a new renderer of kind
    /// <typeparamref name="T"/> on a child named <paramref name="name"/>; the parts' own renderers are turned off.
    /// </summary>
    public static T Bake<T>(Runtime rt, SceneObject root, string name, IReadOnlyList<Renderer> parts) where T : Renderer, new()
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out Matrix4x4 toRoot);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Material? material = null;
        foreach (Renderer part in parts)
        {
            if (part.Mesh is not { } mesh) continue;
            material ??= part.Material;
            Matrix4x4 m = part.Transform.LocalToWorld * toRoot;
            Matrix4x4.Invert(m, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            int first = positions.Count;
            for (int v = 0; v < mesh.Positions.Length; v++)
            {
                positions.Add(Vector3.Transform(mesh.Positions[v], m));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalMatrix)));
                uvs.Add(mesh.Uvs[v]);
            }

            foreach (int i in mesh.Indices) indices.Add(first + i);
            part.Enabled = false;
        }

        SceneObject o = rt.CreateObject(name, root);
        T baked = o.Add<T>();
        baked.Mesh = new Mesh(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        baked.Material = material;
        return baked;
    }
}
