using Pitlane.Engine.Physics;

namespace Pitlane.Game.Kart;

/// <summary>One axle of the player's kart as its input reads it: entry 0 is the front axle, entry 1 the rear.</summary>
public sealed class AxleInfo
{
    public WheelCollider? LeftWheel { get; set; }
    public WheelCollider? RightWheel { get; set; }
    public SceneObject? LeftWheelMesh { get; set; }
    public SceneObject? RightWheelMesh { get; set; }
    public bool Motor { get; set; }
    public bool Steering { get; set; }
}
