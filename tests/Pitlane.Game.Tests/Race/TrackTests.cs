/*
 * Builds each of the four race scenes and checks that the parts a race depends on agree: route,
 * lap waypoints, start line, grid, managers and road surface. Places are compared by projecting
 * them onto the planned centre line, which turns a position into metres along the lap. Since the
 * lap is closed, anything just behind the start projects near the full lap length, and several
 * tests subtract a lap or wrap the value before comparing. The corner test needs the plan alone,
 * and the last test checks scene registration.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Race;

public sealed class TrackTests
{
    public static TheoryData<int> Tracks => new() { 1, 2, 3, 4 };

    /// <summary>
    /// Every call builds a new scene in a new runtime and runs no frame, so tests see the scene as
    /// constructed, before the race has begun.
    /// </summary>
    private static (Runtime Runtime, BuiltTrack Track) Build(int number)
    {
        var runtime = new Runtime();
        BuiltTrack track = runtime.Build(() => RaceScenes.Build(runtime, number));
        return (runtime, track);
    }

    // Distance along the lap of a point, from the start line.
    private static float Along(BuiltTrack track, Vector3 p) => track.Plan.Geometry.Project(p).S;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_lap_along_the_route_has_the_length_of_the_track_table(int number)
    {
        (_, BuiltTrack track) = Build(number);
        float route = track.Route.Length;
        // The table may differ from the built route by 2 %: for track 1, listed at 310.95 m, that
        // allows about 304.7 to 317.2 m.
        Assert.InRange(route / TrackData.LengthOf(number), 0.98f, 1.02f);
        // The checkpoint gaps add up to the full route, so they have to include the one from the
        // last waypoint back to the first.
        Assert.Equal(route, track.LapManager.distanceBetweenCheckpoints.Sum(), 1);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Lap_waypoints_are_named_by_their_index_in_driving_order(int number)
    {
        (Runtime runtime, BuiltTrack track) = Build(number);
        List<SceneObject> tagged = runtime.FindAllWithTag("Waypoint");
        Assert.Equal(track.Waypoints.Length, tagged.Count);
        Assert.True(tagged.Count >= 10);

        // Starts below zero so that a first waypoint lying exactly at 0 m still counts as further
        // on.
        float previous = -1f;
        for (int k = 0; k < track.Waypoints.Length; k++)
        {
            SceneObject w = track.Waypoints[k];
            string[] parts = w.Name.Split(' ');
            // The name must be one word, a space and the index; a further space would break the
            // parsing.
            Assert.Equal(2, parts.Length);
            Assert.Equal(k, int.Parse(parts[1], CultureInfo.InvariantCulture));
            Assert.True(w.Get<BoxCollider>()!.IsTrigger);
            float s = Along(track, w.Position);
            Assert.True(s > previous, $"waypoint {k} at {s} m is not past waypoint {k - 1} at {previous} m");
            previous = s;
            Assert.Same(w.Transform, track.LapManager.checkPoint[k]);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_start_finish_line_lies_after_the_last_waypoint_and_ahead_of_the_grid(int number)
    {
        (Runtime runtime, BuiltTrack track) = Build(number);
        SceneObject line = Assert.Single(runtime.FindAllWithTag("StartFinish"));
        float lap = track.Plan.Geometry.Length;
        // Shifting by half a lap before wrapping and back afterwards gives a signed offset. With a
        // 300 m lap, a line projected at 299 m becomes 449, wraps to 149 and ends as -1, not 299.
        float lineS = track.Plan.Geometry.Wrap(Along(track, line.Position) + lap / 2) - lap / 2; // about 0
        // Taken as a place before the start: on a 300 m lap, a last waypoint at 290 m becomes -10.
        float last = Along(track, track.Waypoints[^1].Position) - lap;
        float first = Along(track, track.Waypoints[0].Position);
        Assert.True(last < lineS && lineS < first, $"line at {lineS}, waypoint N-1 at {last}, waypoint 0 at {first}");

        // Eight is also the largest field the race configuration allows.
        Assert.True(track.GridSlots.Length >= 8);
        Assert.Equal(track.GridSlots, track.Spawner.gridPositions);
        float ahead = float.MaxValue;
        foreach (Transform slot in track.GridSlots)
        {
            // The slots lie behind the line and project near the end of the lap, hence the
            // subtraction. A slot at 290 m of 300 is at -10, which is 10 m behind a line at 0.
            float behind = lineS - (Along(track, slot.Position) - lap);
            Assert.InRange(behind, 3f, 60f);
            ahead = MathF.Min(ahead, behind);
        }

        // Slots run from the pole backward.
        for (int k = 1; k < track.GridSlots.Length; k++)
        {
            Assert.True(Along(track, track.GridSlots[k].Position) < Along(track, track.GridSlots[k - 1].Position));
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_pair_of_lap_triggers_is_at_least_two_metres_apart_along_the_road(int number)
    {
        (Runtime runtime, BuiltTrack track) = Build(number);
        var along = new List<float>();
        foreach (SceneObject w in runtime.FindAllWithTag("Waypoint")) along.Add(Along(track, w.Position));
        foreach (SceneObject s in runtime.FindAllWithTag("StartFinish")) along.Add(Along(track, s.Position));
        along.Sort();
        float lap = track.Plan.Geometry.Length;
        for (int k = 0; k < along.Count; k++)
        {
            // After the last trigger the gap runs over the start to the first one. With a 300 m
            // lap, triggers at 298 m and 5 m are 5 + 300 - 298 = 7 m apart.
            float gap = k + 1 < along.Count ? along[k + 1] - along[k] : along[0] + lap - along[k];
            Assert.True(gap >= 2f, $"two lap triggers only {gap:0.00} m apart at {along[k]:0.0} m");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_one_route_has_the_waypoints_as_its_children_in_order(int number)
    {
        (Runtime runtime, BuiltTrack track) = Build(number);
        SceneObject routeObject = Assert.Single(runtime.FindAllWithTag(WaypointCircuit.ObjectTag));
        Assert.Same(track.Route, routeObject.Get<WaypointCircuit>());
        Transform route = routeObject.Transform;
        Assert.Equal(track.Waypoints.Length, route.ChildCount);
        Assert.Equal(track.Waypoints.Length, track.Route.numPoints);
        for (int k = 0; k < route.ChildCount; k++)
        {
            Assert.Same(route.GetChild(k), track.Route.Waypoints[k]);
            Vector3 d = route.GetChild(k).Position - track.Waypoints[k].Position;
            // Route points and lap waypoints are matched by place: within half a metre on the
            // ground, with a looser 2 m in height.
            Assert.True(new Vector2(d.X, d.Z).Length() < 0.5f && MathF.Abs(d.Y) < 2f);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_race_managers_hold_what_the_race_reads(int number)
    {
        (Runtime runtime, BuiltTrack track) = Build(number);
        GameManager game = runtime.FindWithTag("GameManager")!.Get<GameManager>()!;
        LapManager laps = runtime.FindWithTag("LapManager")!.Get<LapManager>()!;
        Assert.Equal(5, game.lights.Length);
        Assert.All(game.lights, l => Assert.False(l!.ActiveSelf));
        Assert.True(game.board!.ActiveInHierarchy);
        Assert.True(game.waitTimes.Length >= 5);
        Assert.Same(game, laps.gameManager);
        Assert.Equal(track.Waypoints.Length, laps.checkPoint.Length);
        Assert.Equal(track.Waypoints.Length, laps.distanceBetweenCheckpoints.Count);
        Assert.Same(laps, track.Spawner.lapManager);
        Assert.NotNull(track.Spawner.OwnCar);
        Assert.NotNull(track.Spawner.AICar);
        // The built scene must hold no karts of its own; they are added by the spawner once the
        // race runs.
        Assert.Empty(runtime.FindAllWithTag("Kart"));
        Assert.Empty(runtime.FindAllWithTag("AIKart"));
        Assert.NotEmpty(runtime.FindAllWithTag("Barrier"));
        Assert.NotEmpty(runtime.FindAllWithTag("Border"));
        Assert.All(runtime.FindAllWithTag("Barrier"), b => Assert.NotNull(b.Get<MeshCollider>()));
        Assert.Equal(TrackCatalog.Get(number).AirZones.Length, runtime.FindAllWithTag("AirCollider").Count);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_kart_dropped_on_any_grid_slot_or_route_point_lands_on_the_road(int number)
    {
        (Runtime runtime, BuiltTrack track) = Build(number);
        runtime.Frame(0.02);
        var probes = new List<Transform>(track.GridSlots);
        for (int k = 0; k < track.Route.Waypoints.Length; k++) probes.Add(track.Route.Waypoints[k]);
        foreach (Transform p in probes)
        {
            // The ray starts half a metre above the spawn point and reaches 2.5 m below it, so a
            // spawn point slightly under the surface still finds the road.
            Vector3 from = SpawnKarts.SpawnPosition(p) + Vector3.UnitY * 0.5f;
            Assert.True(runtime.Physics.Raycast(from, -Vector3.UnitY, 3f, out RaycastHit hit), $"nothing under {p.Object.Name}");
            // A normal with Y of 0.95 is a slope of about 18 degrees. The upper limit leaves room
            // for rounding above 1.
            Assert.InRange(hit.Normal.Y, 0.95f, 1.01f);
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Corners_suit_the_average_speed_and_the_road_never_runs_into_itself(int number)
    {
        TrackGeometry g = TrackBuilder.PlanOf(number).Geometry;
        // At 85 % of the average speed the tightest corner asks for no more than 0.9 g of grip.
        float v = TrackData.AverageSpeedOf(number) * 0.85f;
        // Sideways acceleration is v² / r. Track 1 averages 12 m/s, so v is 10.2 and the tightest
        // radius allowed is 104.04 / 8.829, about 11.8 m. Raising an average speed in the table
        // can therefore fail a layout that has not changed.
        Assert.True(v * v / g.MinimumRadius <= 0.9f * 9.81f, $"tightest radius {g.MinimumRadius:0.0} m");

        float clearance = 2f * TrackSurfaces.WallOffset(g.Layout, 5f) + 2f;
        for (int i = 0; i < g.Count; i += 2)
        {
            for (int j = i + 1; j < g.Count; j += 2)
            {
                // The shorter way round the closed lap. Of 300 samples, numbers 10 and 290 are 20
                // steps apart, not 280.
                float apart = Math.Min(j - i, g.Count - (j - i)) * g.Spacing;
                // Samples close together along the lap are also close on the ground, so they would
                // fail the clearance check without the road meeting itself.
                if (apart < 80f) continue;
                // Height is left out of the distance below, so a road crossing over itself on a
                // bridge would fail as well.
                Vector3 d = g.Positions[i] - g.Positions[j];
                Assert.True(new Vector2(d.X, d.Z).Length() > clearance, $"road at {i * g.Spacing:0} m passes within {new Vector2(d.X, d.Z).Length():0.0} m of {j * g.Spacing:0} m");
            }
        }
    }

    [Fact]
    public void Each_race_scene_is_registered_under_its_track_name()
    {
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        for (int t = 1; t <= 4; t++) Assert.True(runtime.Scenes.Contains("karting" + t));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackCatalog.Get(0));
    }
}
