namespace Pitlane.Game.Content.Menu;

/// <summary>Turns its object slowly about the vertical axis, like a car on a show-room plate.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void FrameStep()
    {
        float angle = DegreesPerSecond * Runtime.Time.DeltaTime * Mathx.Deg2Rad;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * Transform.LocalRotation);
    }
}
