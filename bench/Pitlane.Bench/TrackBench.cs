using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;

namespace Pitlane.Bench;

/// <summary>
/// Scene loading: the menu, each race scene and the results scene built and stepped through its first frame in a
/// fresh runtime. The first load of a track in the process also lays out its centre line, so it is the one that
/// counts. Also the menu's race start: from the start button's call to the race's first frame.
/// </summary>
public sealed class LoadBench : IBenchmark
{
    private const int WarmLoads = 5;

    public string Name => "load";
    public string Usage => "build and first frame of menu, karting1..karting4 and podium, first load and the median of 5 more; menu race start to the race's first frame";

    // The results scene is loaded at the end of every grand prix, so its build counts as much as a track's.
    private static readonly string[] scenes = { Pitlane.Game.Content.Menu.MenuScene.SceneName, "karting1", "karting2", "karting3", "karting4", Pitlane.Game.Content.Podium.PodiumScene.SceneName };

    public int Run(string[] args)
    {
        var first = new double[scenes.Length];
        var warm = new double[scenes.Length];
        for (int s = 0; s < scenes.Length; s++)
        {
            first[s] = LoadOnce(scenes[s]);
            var runs = new double[WarmLoads];
            for (int k = 0; k < WarmLoads; k++) runs[k] = LoadOnce(scenes[s]);
            Array.Sort(runs);
            warm[s] = runs[WarmLoads / 2];
        }

        // The race start's track is laid out already (above), as it is when a player has seen the menu for a while.
        var starts = new double[WarmLoads];
        for (int k = 0; k < WarmLoads; k++) starts[k] = StartRaceOnce(1);
        Array.Sort(starts);
        string start = $", menu start race to karting1 first frame {starts[WarmLoads / 2].ToString("0.0", CultureInfo.InvariantCulture)} ms";

        Console.WriteLine("load (median of later loads): " + Figures(warm));
        Console.WriteLine("load: " + Figures(first) + start);
        return 0;
    }

    private static string Figures(double[] ms)
    {
        var parts = new string[ms.Length];
        for (int k = 0; k < ms.Length; k++) parts[k] = $"{scenes[k]} {ms[k].ToString("0.0", CultureInfo.InvariantCulture)} ms";
        return string.Join(", ", parts);
    }

    private static double StartRaceOnce(int track)
    {
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(Pitlane.Game.Content.Menu.MenuScene.SceneName);
        for (int i = 0; i < 3; i++) runtime.Frame(1.0 / 60.0);
        GameData.track = track;
        var transition = runtime.FindComponent<Pitlane.Game.Frontend.TransitionManager>()!;
        var watch = Stopwatch.StartNew();
        transition.StartRace(false);
        // The load takes effect at the end of this frame; the next is the race's first.
        runtime.Frame(1.0 / 60.0);
        runtime.Frame(1.0 / 60.0);
        watch.Stop();
        if (runtime.ActiveSceneName != GameData.SceneName(track)) throw new InvalidOperationException("the race did not start");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double LoadOnce(string scene)
    {
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        var watch = Stopwatch.StartNew();
        runtime.LoadSceneNow(scene);
        runtime.Frame(1.0 / 60.0);
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }
}

/// <summary>
/// The physics step on each race track: twelve computer karts driven round the route by a plain steer-for-the-target
/// loop, so the wheels and hulls meet the track's own road, kerbs and walls.
/// </summary>
public sealed class TrackPhysicsBench : IBenchmark
{
    private const int Karts = 12;
    private const int Steps = 3000;
    private const int Warmup = 300;
    private const double Step = 0.02;

    public string Name => "track-physics";
    public string Usage => "12 karts lapping each race track for 3,000 steps";

    public int Run(string[] args)
    {
        var figures = new string[TrackCatalog.Count];
        for (int t = 1; t <= TrackCatalog.Count; t++)
        {
            var runtime = new Runtime();
            Pitlane.Game.Content.Scenes.RegisterAll(runtime);
            runtime.LoadSceneNow(GameData.SceneName(t));
            SpawnKarts spawner = runtime.FindComponent<SpawnKarts>()!;
            Pitlane.Engine.Assets.Template template = runtime.Assets.LoadTemplate(AIKartTemplate.Path)!;
            runtime.Build(() =>
            {
                for (int k = 0; k < Karts; k++)
                {
                    Transform slot = spawner.gridPositions[k % spawner.gridPositions.Length];
                    Vector3 back = slot.Forward * -(k / spawner.gridPositions.Length) * 26f;
                    SceneObject kart = runtime.Assets.Instantiate(template, SpawnKarts.SpawnPosition(slot) + back, spawner.spawnQuaternion, spawner.AICar);
                    kart.Add<FollowRoute>();
                }

                return 0;
            });

            for (int k = 0; k < Warmup; k++) runtime.Frame(Step);
            long before = Measure.AllocatedBytes();
            var watch = Stopwatch.StartNew();
            for (int k = 0; k < Steps; k++) runtime.Frame(Step);
            watch.Stop();
            long allocated = Measure.AllocatedBytes() - before;
            figures[t - 1] = $"{GameData.SceneName(t)} {Measure.Us(watch.Elapsed.TotalSeconds, Steps)} us/frame {allocated / Steps} B/frame";
        }

        Console.WriteLine("track-physics: " + string.Join(", ", figures));
        return 0;
    }

    /// <summary>Half throttle, steering for the route tracker's target: enough to keep a kart going round.</summary>
    private sealed class FollowRoute : Component
    {
        private CarController? car;
        private WaypointProgressTracker? tracker;

        protected override void Start()
        {
            car = Get<CarController>();
            tracker = Get<WaypointProgressTracker>();
        }

        protected override void FixedStep()
        {
            if (car is null || tracker?.target is null) return;
            Vector3 local = Transform.InverseTransformPoint(tracker.target.Position);
            float angle = Mathx.Atan2Deg(local.X, local.Z);
            car.Move(Mathx.Clamp(angle / 25f, -1f, 1f), 0f, 0.55f, 0f, 0f);
        }
    }
}
