using Pitlane.Engine.Physics;
using Pitlane.Game.Kart.Route;

namespace Pitlane.Game.Race;

/// <summary>
/// Puts a computer kart that has stopped back on the route. Every few seconds of game time it looks at the kart's
/// speed; a kart standing (nearly) still gets its route progress back from the last lap waypoint it passed, is moved
/// onto the route point before that waypoint, and for two seconds drives on the put-back layer, which the other karts
/// pass through, with <see cref="buffer"/> hidden.
/// </summary>
public sealed class StuckAIDetect : Component
{
    public const float FirstCheck = 2.5f;
    public const float CheckInterval = 3f;

    /// <summary>Below this speed (m/s) at a check the kart counts as stuck.</summary>
    public const float StuckSpeed = 0.1f;

    /// <summary>Seconds on the put-back layer after a reset.</summary>
    public const float PutBackTime = 2f;

    public LapManager? lapManager;
    public LapCounter? lapCounter;
    public Rigidbody? carRigidbody;

    /// <summary>The route object; its children are the route's points in order.</summary>
    public SceneObject? waypointParent;

    /// <summary>A child of the kart hidden while it is being put back.</summary>
    public SceneObject? buffer;

    // Delegates made once: the repeated check and the delayed restore would otherwise allocate one per call.
    private Action? checkStuck;
    private Action? enableCollider;

    protected override void Start()
    {
        lapManager = Runtime.FindWithTag(LapManager.ObjectTag)?.Get<LapManager>();
        lapCounter = Get<LapCounter>();
        carRigidbody = Get<Rigidbody>();
        waypointParent = Runtime.FindWithTag(WaypointCircuit.ObjectTag);
        checkStuck ??= CheckStuck;
        enableCollider ??= EnableCollider;
        InvokeRepeating(checkStuck, FirstCheck, CheckInterval);
    }

    public void CheckStuck()
    {
        if (lapCounter is null || lapCounter.carId == 0 || carRigidbody is null) return;
        if (carRigidbody.Velocity.Length() < StuckSpeed) renewCar();
    }

    public void renewCar()
    {
        if (lapCounter is null || lapManager is null) return;
        int id = lapCounter.carId;
        // Before the spawner has handed over the records there is nothing to put back to.
        if (id <= 0 || id >= lapManager.playerStats.Count) return;
        PlayerStat record = lapManager.playerStats[id];

        if ((lapCounter.waypointProgressTracker ?? Get<WaypointProgressTracker>()) is { } tracker) tracker.progressDistance = record.lastWaypointProgressDistance;

        int k = record.lapStatus - 1;
        SceneObject kart = record.kart ?? Object;
        if (k >= 0 && waypointParent != null)
        {
            if (k < waypointParent.Transform.ChildCount)
            {
                // A teleport: the body follows its transform at the next step and keeps its velocity.
                Transform point = waypointParent.Transform.GetChild(k);
                kart.Transform.SetPositionAndRotation(point.Position, point.Rotation);
            }
            else
            {
                Log.Warning($"'{Name}' is stuck after lap waypoint {record.lapStatus}, but the route has no point {k}; it stays where it is.");
            }
        }

        Object.Layer = Layers.ComputerKartPutBack;
        buffer?.SetActive(false);
        Invoke(enableCollider ??= EnableCollider, PutBackTime);
    }

    public void EnableCollider()
    {
        Object.Layer = Layers.ComputerKart;
        buffer?.SetActive(true);
    }
}
