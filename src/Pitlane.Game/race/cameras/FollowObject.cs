namespace Pitlane.Game.Race.Cameras;

/// <summary>Keeps its object at fixed world and local offsets from a target, after every frame step.</summary>
public sealed class FollowObject : Component
{
    public Transform? ObjectToFollow;
    public Vector3 WorldOffset;

    /// <summary>Along the target's right, up and forward axes.</summary>
    public Vector3 LocalOffset;

    /// <summary>Also take the target's rotation relative to its parent.</summary>
    public bool MatchRotation;

    protected override void LateStep()
    {
        Transform? t = ObjectToFollow;
        if (t is null) return;
        Transform.Position = t.Position + WorldOffset + LocalOffset.X * t.Right + LocalOffset.Y * t.Up + LocalOffset.Z * t.Forward;
        if (MatchRotation) Transform.Rotation = t.LocalRotation;
    }
}
