using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Content.Tracks;

/// <summary>What a built race scene holds, for the scene's own set-up and for tests.</summary>
public sealed class BuiltTrack
{
    public required TrackPlan Plan { get; init; }
    public required SceneObject Root { get; init; }
    public required SceneObject[] Waypoints { get; init; }
    public required SceneObject StartFinish { get; init; }
    public required WaypointCircuit Route { get; init; }
    public required Transform[] GridSlots { get; init; }
    public required SceneObject[] AirZones { get; init; }
    public required GameManager GameManager { get; init; }
    public required LapManager LapManager { get; init; }
    public required SpawnKarts Spawner { get; init; }
    public required Minimap Minimap { get; init; }
    public required int CollisionTriangles { get; init; }
}

/// <summary>
/// Turns a track's plan into a race scene: surfaces and walls, the lap triggers, the route, the grid, air zones,
/// the minimap outline, the race's managers and the scenery. It knows geometry, not lap rules: the names, tags
/// and order it gives things are what the lap rules read.
/// </summary>
public static class TrackBuilder
{
    public const string WaypointWord = "Waypoint";
    public const string WaypointTag = "Waypoint";
    public const string StartFinishTag = "StartFinish";
    public const string AirColliderTag = "AirCollider";

    /// <summary>Lap triggers are slabs this thick along the road, tall enough for a kart cresting a rise.</summary>
    public const float TriggerDepth = 0.6f;
    public const float TriggerHeight = 4f;

    /// <summary>How far above the road the grid slots sit (the spawner drops karts 0.6 m below them).</summary>
    public const float SlotHeight = 0.9f;

    private static readonly TrackPlan?[] plans = new TrackPlan?[TrackCatalog.Count];

    /// <summary>The plan of track 1 to 4, made once per process (the layouts never change).</summary>
    public static TrackPlan PlanOf(int trackNumber)
    {
        int index = TrackData.Index(trackNumber);
        return plans[index] ??= TrackPlan.Create(TrackCatalog.Get(trackNumber));
    }

    public static BuiltTrack Build(Runtime runtime, int trackNumber)
    {
        TrackPlan plan = PlanOf(trackNumber);
        TrackGeometry g = plan.Geometry;
        TrackTheme theme = plan.Layout.Theme;
        var materials = new TrackSurfaces.Materials(theme, "track" + trackNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));

        SceneObject root = runtime.CreateObject("Track " + plan.Layout.Title);
        int triangles = TrackSurfaces.Build(runtime, runtime.CreateObject("Surfaces", root), g, materials);

        SceneObject[] waypoints = Waypoints(runtime, root, plan);
        SceneObject startFinish = Trigger(runtime, root, "Start Finish", StartFinishTag, g.FrameAt(plan.StartFinishS), LapTriggerSize(g.FrameAt(plan.StartFinishS), plan.Layout));
        WaypointCircuit route = Route(runtime, root, plan);
        Transform[] slots = Grid(runtime, root, plan);
        SceneObject[] air = AirZones(runtime, root, plan);
        Minimap minimap = Outline(runtime, root, plan);

        SceneObject lights = TrackScenery.Build(runtime, root, plan, materials, out SceneObject[] lamps);
        AdBillboards.Track(runtime, root, plan);

        GameManager gameManager = runtime.CreateObject("GameManager", root).Add<GameManager>();
        gameManager.Object.Tag = GameManager.ObjectTag;
        gameManager.lights = lamps;
        gameManager.board = lights;
        // The player starts from slot n - 2, one place ahead of the back of the field.
        gameManager.startGridPosition = Math.Max(1, GameData.player - 1);

        LapManager lapManager = runtime.CreateObject("LapManager", root).Add<LapManager>();
        lapManager.Object.Tag = LapManager.ObjectTag;
        lapManager.gameManager = gameManager;
        lapManager.Waypoints = waypoints.Length > 0 ? waypoints[0].Parent : null;
        lapManager.checkPoint = new Transform[waypoints.Length];
        for (int k = 0; k < waypoints.Length; k++)
        {
            lapManager.checkPoint[k] = waypoints[k].Transform;
            Vector3 next = waypoints[(k + 1) % waypoints.Length].Position;
            lapManager.distanceBetweenCheckpoints.Add(Vector3.Distance(waypoints[k].Position, next));
        }

        SceneObject spawnObject = runtime.CreateObject("SpawnKarts", root);
        SpawnKarts spawner = spawnObject.Add<SpawnKarts>();
        spawner.gameManager = gameManager;
        spawner.lapManager = lapManager;
        spawner.gridPositions = slots;
        spawner.OwnCar = runtime.CreateObject("OwnCar", spawnObject);
        spawner.AICar = runtime.CreateObject("AICar", spawnObject);
        spawner.spawnQuaternion = g.FrameAt(plan.GridS[0]).Rotation;

        return new BuiltTrack
        {
            Plan = plan,
            Root = root,
            Waypoints = waypoints,
            StartFinish = startFinish,
            Route = route,
            GridSlots = slots,
            AirZones = air,
            GameManager = gameManager,
            LapManager = lapManager,
            Spawner = spawner,
            Minimap = minimap,
            CollisionTriangles = triangles,
        };
    }

    /// <summary>A lap trigger spans the road from wall to wall.</summary>
    private static Vector3 LapTriggerSize(RoadFrame f, TrackLayout layout) =>
        new(2f * TrackSurfaces.WallOffset(layout, f.HalfWidth), TriggerHeight, TriggerDepth);

    private static SceneObject[] Waypoints(Runtime runtime, SceneObject root, TrackPlan plan)
    {
        SceneObject parent = runtime.CreateObject("Waypoints", root);
        var result = new SceneObject[plan.WaypointCount];
        for (int k = 0; k < result.Length; k++)
        {
            RoadFrame f = plan.Geometry.FrameAt(plan.WaypointS[k]);
            string name = WaypointWord + " " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            result[k] = Trigger(runtime, parent, name, WaypointTag, f, LapTriggerSize(f, plan.Layout));
        }

        return result;
    }

    private static SceneObject Trigger(Runtime runtime, SceneObject parent, string name, string tag, RoadFrame f, Vector3 size)
    {
        SceneObject o = runtime.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.SetPositionAndRotation(f.Position + Vector3.UnitY * (size.Y * 0.5f - 0.5f), f.Rotation);
        BoxCollider box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o;
    }

    // The route's points stand where the lap waypoints stand, at kart height, facing along the road: a stuck kart
    // is put back onto point k with that point's rotation.
    private static WaypointCircuit Route(Runtime runtime, SceneObject root, TrackPlan plan)
    {
        SceneObject o = runtime.CreateObject("WaypointCircuit", root);
        o.Tag = WaypointCircuit.ObjectTag;
        var items = new Transform[plan.WaypointCount];
        for (int k = 0; k < items.Length; k++)
        {
            RoadFrame f = plan.Geometry.FrameAt(plan.WaypointS[k]);
            SceneObject point = runtime.CreateObject("Point " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), o);
            point.Transform.SetPositionAndRotation(f.Position + Vector3.UnitY * 0.5f, f.Rotation);
            items[k] = point.Transform;
        }

        WaypointCircuit circuit = o.Add<WaypointCircuit>();
        circuit.waypointList.items = items;
        return circuit;
    }

    private static Transform[] Grid(Runtime runtime, SceneObject root, TrackPlan plan)
    {
        SceneObject parent = runtime.CreateObject("Grid", root);
        var slots = new Transform[plan.GridS.Length];
        for (int k = 0; k < slots.Length; k++)
        {
            RoadFrame f = plan.Geometry.FrameAt(plan.GridS[k]);
            SceneObject slot = runtime.CreateObject("Slot " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
            slot.Transform.SetPositionAndRotation(f.Offset(plan.GridAcross[k], SlotHeight), f.Rotation);
            slots[k] = slot.Transform;
        }

        return slots;
    }

    private static SceneObject[] AirZones(Runtime runtime, SceneObject root, TrackPlan plan)
    {
        var zones = new SceneObject[plan.AirZones.Length];
        for (int k = 0; k < zones.Length; k++)
        {
            (float from, float to) = plan.AirZones[k];
            RoadFrame a = plan.Geometry.FrameAt(from), b = plan.Geometry.FrameAt(to);
            Vector3 along = b.Position - a.Position;
            var middle = new RoadFrame((a.Position + b.Position) * 0.5f, Vector3.Normalize(along), a.Right, a.HalfWidth, 0f);
            var size = new Vector3(2f * TrackSurfaces.WallOffset(plan.Layout, a.HalfWidth), TriggerHeight + MathF.Abs(along.Y), along.Length());
            zones[k] = Trigger(runtime, root, "Air Zone " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), AirColliderTag, middle, size);
        }

        return zones;
    }

    // The outline's control points are the route's points; the minimap flattens and smooths them.
    private static Minimap Outline(Runtime runtime, SceneObject root, TrackPlan plan)
    {
        SceneObject o = runtime.CreateObject("Minimap", root);
        for (int k = 0; k < plan.WaypointCount; k++)
        {
            SceneObject point = runtime.CreateObject("Outline " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), o);
            point.Position = plan.Geometry.FrameAt(plan.WaypointS[k]).Position;
        }

        LineRenderer line = o.Add<LineRenderer>();
        line.Color = new Color(1f, 1f, 1f, 0.9f);
        return o.Add<Minimap>();
    }
}
