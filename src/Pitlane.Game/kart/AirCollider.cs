using Pitlane.Engine.Physics;

namespace Pitlane.Game.Kart;

/// <summary>
/// Slipstream stretches of a track: inside a trigger tagged "AirCollider" the kart's air drag nearly vanishes, and
/// after leaving one it rises to the race's normal drag. Before the first zone the kart keeps its own.
/// </summary>
public sealed class AirCollider : Component
{
    public const string ZoneTag = "AirCollider";
    public const float DragAfterZone = 0.075f;

    public Rigidbody? carRigidbody;
    public float drag = 0.005f;

    protected override void OnCreate() => carRigidbody = Get<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (carRigidbody != null && other.Object.CompareTag(ZoneTag)) carRigidbody.LinearDamping = drag;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (carRigidbody != null && other.Object.CompareTag(ZoneTag)) carRigidbody.LinearDamping = DragAfterZone;
    }
}
