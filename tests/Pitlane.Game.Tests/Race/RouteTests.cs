/*
 * Exercises the closed waypoint route and the tracker that follows a kart along it. The route
 * tests build a circuit from a few corners and query positions by distance, including degenerate
 * routes and distances that are not finite. The tracker tests place a kart by hand, run single
 * frames through TrackerWorld and read how far the progress and the target have moved. Two shapes
 * serve as input: a square with 100 m edges, whose distances are easy to work out, and a narrow
 * loop with a long straight.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Game.Kart.Route;

namespace Pitlane.Game.Tests.Race;

public sealed class RouteTests
{
    private static readonly Vector3[] square =
    {
        new(0, 0, 0), new(0, 0, 100), new(100, 0, 100), new(100, 0, 0),
    };

    /// <summary>
    /// Corners become child objects in the order given, and that order is the driving order. The
    /// list and the smoothing mode are set inside the same Build callback that adds the circuit.
    /// </summary>
    private static WaypointCircuit Route(Runtime runtime, Vector3[] corners, bool smooth = true)
    {
        return runtime.Build(() =>
        {
            SceneObject o = runtime.CreateObject("Route");
            o.Tag = WaypointCircuit.ObjectTag;
            var items = new Transform[corners.Length];
            for (int k = 0; k < corners.Length; k++)
            {
                SceneObject p = runtime.CreateObject("Point " + k, o);
                p.Position = corners[k];
                items[k] = p.Transform;
            }

            WaypointCircuit circuit = o.Add<WaypointCircuit>();
            circuit.waypointList.items = items;
            circuit.smoothRoute = smooth;
            return circuit;
        });
    }

    /// <summary>
    /// The comparison is strict, so a position containing NaN fails too: no comparison with NaN is
    /// true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Square_route_is_addressed_by_distance_along_its_edges()
    {
        var runtime = new Runtime();
        WaypointCircuit route = Route(runtime, square);

        // Four corners give five distances, because the last entry includes the closing edge from
        // (100, 0, 0) back to the start.
        Assert.Equal(new float[] { 0, 100, 200, 300, 400 }, route.distances);
        Assert.Equal(4, route.numPoints);
        // A distance past the end wraps round the lap: 450 - 400 = 50.
        Near(route.GetRoutePosition(50), route.GetRoutePosition(450));
        Near(square[1], route.GetRoutePosition(100));
        Near(square[0], route.GetRoutePosition(0));
        Assert.Equal(400f, route.Length);
        // The curve bulges off the straight edge between corners; straight mode keeps to it.
        Assert.NotEqual(0f, route.GetRoutePosition(50).X);
    }

    [Fact]
    public void Straight_mode_runs_along_the_edges()
    {
        var runtime = new Runtime();
        WaypointCircuit route = Route(runtime, square, smooth: false);

        Near(new Vector3(0, 0, 50), route.GetRoutePosition(50));
        // 150 m is the whole first edge of 100 m plus 50 m of the second, which runs along +X at Z
        // = 100.
        Near(new Vector3(50, 0, 100), route.GetRoutePosition(150));
        WaypointCircuit.RoutePoint p = route.GetRoutePoint(150);
        Near(Vector3.UnitX, p.direction);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_route_without_two_waypoints_answers_without_crashing(int count)
    {
        var runtime = new Runtime();
        WaypointCircuit route = Route(runtime, square[..count]);

        Vector3 expected = count == 0 ? Vector3.Zero : square[0];
        Near(expected, route.GetRoutePosition(37));
        // With fewer than two points there is no edge to take a direction from, so the answer is
        // the zero vector and not NaN from normalising nothing.
        Assert.Equal(Vector3.Zero, route.GetRoutePoint(12).direction);
    }

    [Fact]
    public void A_route_of_zero_length_or_a_distance_that_is_not_a_number_answers_with_the_start()
    {
        var runtime = new Runtime();
        var spot = new Vector3(3, 1, 4);
        // Three points on one spot make a lap of length 0. A remainder by that length would be
        // NaN, so the route has to answer without relying on it.
        WaypointCircuit stacked = Route(runtime, new[] { spot, spot, spot });
        Near(spot, stacked.GetRoutePosition(10));

        WaypointCircuit route = Route(runtime, square);
        // Neither NaN nor infinity has a usable remainder by the lap length, so both must fall
        // back to the first waypoint.
        Near(square[0], route.GetRoutePosition(float.NaN));
        Near(square[0], route.GetRoutePosition(float.PositiveInfinity));
    }

    // A long narrow loop: its first edge is straight enough that the curve runs along x = 0.
    private static readonly Vector3[] loop =
    {
        new(0, 0, 0), new(0, 0, 50), new(0, 0, 100), new(0, 0, 150), new(20, 0, 150), new(20, 0, 0),
    };

    /// <summary>
    /// A kart standing on the first corner of a route, with a tracker on it. Nothing drives the
    /// kart: tests set its position and then call Frame, which advances the runtime by 0.02 s.
    /// </summary>
    private sealed class TrackerWorld
    {
        public TrackerWorld(Vector3[] corners, Vector3 offset = default)
        {
            Runtime = new Runtime();
            var moved = new Vector3[corners.Length];
            for (int k = 0; k < corners.Length; k++) moved[k] = corners[k] + offset;
            Route = RouteTests.Route(Runtime, moved);
            Kart = Runtime.Build(() => Runtime.CreateObject("Kart"));
            // The kart is placed before the tracker is added, so the tracker's first step sees it
            // at the start of the route.
            Kart.Position = moved[0];
            Tracker = Kart.Add<WaypointProgressTracker>();
        }

        public Runtime Runtime { get; }
        public WaypointCircuit Route { get; }
        public SceneObject Kart { get; }
        public WaypointProgressTracker Tracker { get; }

        public void Frame() => Runtime.Frame(0.02);
    }

    [Fact]
    public void Progress_beyond_a_lap_is_placed_on_the_route_modulo_its_length()
    {
        var world = new TrackerWorld(square);
        world.Frame();
        world.Kart.Position = world.Route.GetRoutePosition(10);
        // 1210 m is three laps of 400 m plus 10 m, the spot where the kart stands. The point is
        // looked up on the wrapped distance, but the stored progress keeps its full value, so laps
        // are not lost.
        world.Tracker.progressDistance = 1210;
        world.Frame();

        Near(world.Route.GetRoutePosition(10), world.Tracker.progressPoint.position);
        Assert.Equal(1210f, world.Tracker.progressDistance, 3);
    }

    [Fact]
    public void Progress_follows_a_kart_forward_and_never_moves_back_when_it_reverses()
    {
        var world = new TrackerWorld(loop);
        world.Frame();
        Assert.NotNull(world.Tracker.target);
        Assert.Equal("Kart Waypoint Target", world.Tracker.target!.Object.Name);

        // One metre a frame, or 50 m/s at 0.02 s. Progress may trail the kart by up to 10 m at the
        // end.
        for (int k = 1; k <= 60; k++)
        {
            world.Kart.Position = new Vector3(0, 0, k);
            world.Frame();
        }

        float reached = world.Tracker.progressDistance;
        Assert.InRange(reached, 50f, 60f);
        // The target leads the progress point along the route.
        Assert.True(world.Tracker.target.Position.Z > world.Kart.Position.Z);

        float last = reached;
        // The kart backs up over the same straight. Comparing with the previous frame catches a
        // drop that a later frame would make good; the exact comparison after the loop shows that
        // nothing was added either.
        for (int k = 59; k >= 0; k--)
        {
            world.Kart.Position = new Vector3(0, 0, k);
            world.Frame();
            Assert.True(world.Tracker.progressDistance >= last);
            last = world.Tracker.progressDistance;
        }

        Assert.Equal(reached, world.Tracker.progressDistance);
    }

    [Theory]
    [InlineData(WaypointProgressTracker.ProgressStyle.SmoothAlongRoute, 5f)] // half the gap a frame
    [InlineData(WaypointProgressTracker.ProgressStyle.PointToPoint, 10f)]    // the whole gap
    public void A_kart_ahead_of_its_progress_point_moves_it_on_by_its_style_share(WaypointProgressTracker.ProgressStyle style, float expected)
    {
        var world = new TrackerWorld(loop);
        world.Tracker.progressStyle = style;
        world.Frame();
        // Baseline: a kart level with its progress point adds nothing, so the distance read after
        // the next frame comes from the 10 m move alone.
        Assert.Equal(0f, world.Tracker.progressDistance);

        // 10 m down the straight first edge, past the progress point at the route's start.
        world.Kart.Position = new Vector3(0, 0, 10);
        world.Frame();
        Assert.Equal(expected, world.Tracker.progressDistance, 3);
    }

    [Fact]
    public void The_first_speed_estimate_starts_from_the_kart_not_the_world_origin()
    {
        // Had the previous position started at the world origin, the first frame would read 300 m
        // in 0.02 s, or 15000 m/s, and throw the target far ahead.
        var world = new TrackerWorld(loop, offset: new Vector3(300, 0, 0));
        world.Frame();
        world.Frame();

        // Standing still 300 m from the world origin: no speed, so the target sits 5 m ahead of the progress point.
        Assert.Equal(0f, world.Tracker.speed);
        float ahead = Vector3.Distance(world.Tracker.target!.Position, world.Route.GetRoutePosition(world.Tracker.progressDistance));
        Assert.InRange(ahead, 2f, 8f);
    }

    [Fact]
    public void Point_to_point_style_walks_the_waypoints_and_reset_returns_to_the_first()
    {
        var world = new TrackerWorld(square);
        world.Tracker.progressStyle = WaypointProgressTracker.ProgressStyle.PointToPoint;
        world.Frame();
        // The kart stands on waypoint 0, within the threshold, so its first step already aims at waypoint 1.
        Assert.Equal(1, world.Tracker.progressNum);
        Near(square[1], world.Tracker.target!.Position);

        // About 2.2 m from waypoint 1, which is near enough to count as reached, so one frame
        // moves the aim on to waypoint 2.
        world.Kart.Position = square[1] + new Vector3(1, 0, -2);
        world.Frame();
        Assert.Equal(2, world.Tracker.progressNum);
        Near(square[2], world.Tracker.target.Position);

        // Reset is checked without another frame, so it has to move the target itself as well as
        // clear the two counters.
        world.Tracker.Reset();
        Assert.Equal(0, world.Tracker.progressNum);
        Assert.Equal(0f, world.Tracker.progressDistance);
        Near(square[0], world.Tracker.target.Position);
    }
}
