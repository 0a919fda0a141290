namespace Pitlane.Game.Kart.Route;

/// <summary>
/// Measures how far along the route its kart has come and moves a target a little ahead of it every frame;
/// the computer driver steers toward the target and reads the route's direction from its facing.
/// <see cref="progressDistance"/> is not wrapped: it keeps growing lap after lap.
/// </summary>
public sealed class WaypointProgressTracker : Component
{
    public enum ProgressStyle
    {
        SmoothAlongRoute = 0,
        PointToPoint = 1,
    }

    public WaypointCircuit? circuit;
    public float lookAheadForTargetOffset = 5f;
    public float lookAheadForTargetFactor = 0.1f;
    public float lookAheadForSpeedOffset = 10f;
    public float lookAheadForSpeedFactor = 0.2f;
    public ProgressStyle progressStyle = ProgressStyle.SmoothAlongRoute;
    public float pointToPointThreshold = 4f;

    public WaypointCircuit.RoutePoint targetPoint { get; private set; }
    public WaypointCircuit.RoutePoint speedPoint { get; private set; }
    public WaypointCircuit.RoutePoint progressPoint { get; private set; }

    /// <summary>Moved ahead of the kart; made on the first frame when the template has none.</summary>
    public Transform? target;

    public float progressDistance;
    public int progressNum;
    public Vector3 lastPosition;
    public float speed;

    protected override void Start()
    {
        target ??= Runtime.CreateObject(Name + " Waypoint Target").Transform;
        circuit = Runtime.FindWithTag(WaypointCircuit.ObjectTag)?.Get<WaypointCircuit>();
        if (circuit is null) Log.Warning($"'{Name}' found no route tagged \"{WaypointCircuit.ObjectTag}\"; its progress stays at 0.");
        Reset();
        // Starting from the kart's own position keeps the first speed estimate from reading the distance to the
        // world origin, which would throw the target far ahead for the first second.
        lastPosition = Transform.Position;
    }

    /// <summary>Back to the route's start.</summary>
    public void Reset()
    {
        progressDistance = 0;
        progressNum = 0;
        if (progressStyle == ProgressStyle.PointToPoint && target != null && circuit is { IsUsable: true })
        {
            Transform w = circuit.Waypoints[progressNum];
            target.SetPositionAndRotation(w.Position, w.Rotation);
        }
    }

    protected override void FrameStep()
    {
        if (circuit is not { IsUsable: true } || target is null) return;
        Vector3 position = Transform.Position;

        if (progressStyle == ProgressStyle.SmoothAlongRoute)
        {
            float dt = Runtime.Time.DeltaTime;
            if (dt > 0) speed += (Vector3.Distance(lastPosition, position) / dt - speed) * Mathx.Clamp(dt, 0f, 1f);

            target.Position = circuit.GetRoutePoint(progressDistance + lookAheadForTargetOffset + lookAheadForTargetFactor * speed).position;
            Vector3 ahead = circuit.GetRoutePoint(progressDistance + lookAheadForSpeedOffset + lookAheadForSpeedFactor * speed).direction;
            if (ahead != Vector3.Zero) target.Rotation = Mathx.LookRotation(ahead, Vector3.UnitY);

            Advance(position, 0.5f);
        }
        else
        {
            if ((target.Position - position).Length() < pointToPointThreshold)
            {
                progressNum = (progressNum + 1) % circuit.Waypoints.Length;
            }

            Transform w = circuit.Waypoints[progressNum];
            target.SetPositionAndRotation(w.Position, w.Rotation);
            Advance(position, 1f);
        }

        lastPosition = position;
    }

    // The progress point only ever moves on: by a share of the gap, in each frame the kart is ahead of it.
    private void Advance(Vector3 position, float share)
    {
        progressPoint = circuit!.GetRoutePoint(progressDistance);
        Vector3 delta = progressPoint.position - position;
        if (Vector3.Dot(delta, progressPoint.direction) < 0) progressDistance += delta.Length() * share;
    }
}
