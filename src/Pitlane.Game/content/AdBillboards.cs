using Pitlane.Engine.Rendering;
using Pitlane.Game.Ads;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Content.Tracks;

namespace Pitlane.Game.Content;

/// <summary>
/// The in-game ad placements: billboards on two posts whose face shows the in-game ad service's creative, one on the
/// garage's back wall and two along the start straight of the first track. Each carries the handler that hides it
/// when remote configuration switches in-game ads off.
/// </summary>
public static class AdBillboards
{
    /// <summary>The track whose start straight carries billboards.</summary>
    public const int TrackWithBillboards = 1;

    private static readonly Material post = new("ad-billboard-post", new Color(0.3f, 0.31f, 0.34f)) { Specular = 0.4f };

    public static void Menu(MenuSceneRefs refs)
    {
        // Left of the tyre stacks, so that from the menu camera none of them stands in front of its face.
        Build(refs.Runtime, refs.World, "Garage Billboard", new Vector3(-5.75f, 0f, 5.7f), Quaternion.Identity, new Vector2(2.2f, 1.1f), 0.5f);
    }

    public static void Track(Runtime runtime, SceneObject root, TrackPlan plan)
    {
        if (plan.Layout.Number != TrackWithBillboards) return;
        SceneObject placements = runtime.CreateObject("Trackside Billboards", root);
        placements.Add<GameAdReference>();
        TrackGeometry g = plan.Geometry;
        for (int k = 0; k < 2; k++)
        {
            float s = g.Wrap(plan.StartFinishS + 28f + k * 22f);
            RoadFrame f = g.FrameAt(s);
            float across = TrackSurfaces.WallOffset(plan.Layout, f.HalfWidth) + 2.2f;
            // Turned a little toward the road, so the drivers coming down the straight see its face.
            Quaternion facing = f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -28f * Mathx.Deg2Rad);
            Build(runtime, placements, "Billboard " + k, f.Offset(across), facing, new Vector2(6f, 2.4f), 1.2f);
        }
    }

    /// <summary>A billboard of <paramref name="size"/> metres, its face <paramref name="lift"/> metres above the ground.</summary>
    public static SceneObject Build(Runtime rt, SceneObject parent, string name, Vector3 position, Quaternion rotation, Vector2 size, float lift)
    {
        SceneObject board = rt.CreateObject(name, parent);
        board.Transform.LocalPosition = position;
        board.Transform.LocalRotation = rotation;
        board.Add<InGameAdsHandler>();
        float postHeight = lift + size.Y;
        for (int side = -1; side <= 1; side += 2)
        {
            Part(rt, board, side < 0 ? "Left Post" : "Right Post", post, new Vector3(side * (size.X * 0.5f - 0.15f), postHeight * 0.5f, 0.08f), new Vector3(0.12f, postHeight, 0.12f));
        }

        SceneObject face = Part(rt, board, "Face", AdBillboard.Blank, new Vector3(0f, lift + size.Y * 0.5f, 0f), new Vector3(size.X, size.Y, 0.06f));
        board.Add<AdBillboard>().face = face.Get<MeshRenderer>();
        return board;
    }

    private static SceneObject Part(Runtime rt, SceneObject parent, string name, Material material, Vector3 position, Vector3 scale) =>
        KartBuilder.Part(rt, parent, name, KartMeshes.Box, material, position, scale);
}
