using Pitlane.Engine.Physics;

namespace Pitlane.Game.Kart;

/// <summary>One axle of the player's kart as its input reads it: entry 0 is the front axle, entry 1 the rear.</summary>
public sealed class AxleInfo
{
    public WheelCollider? leftWheel { get; set; }
    public WheelCollider? rightWheel { get; set; }
    public SceneObject? leftWheelMesh { get; set; }
    public SceneObject? rightWheelMesh { get; set; }
    public bool motor { get; set; }
    public bool steering { get; set; }
}
