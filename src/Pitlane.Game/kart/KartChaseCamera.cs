namespace Pitlane.Game.Kart;

/// <summary>
/// A camera that trails the kart from behind and above, easing after it so bumps and quick steering do not
/// shake the view. It keeps its own world pose, so it can sit under the kart's rig and still lag behind it.
/// </summary>
public sealed class KartChaseCamera : Component
{
    private bool placed;
    private Vector3 position;
    private Vector3 heading = Vector3.UnitZ;

    public Transform? Target { get; set; }
    public float Distance { get; set; } = 3.6f;
    public float Height { get; set; } = 1.5f;
    public float LookHeight { get; set; } = 0.5f;

    /// <summary>Share of the gap closed per second; higher follows tighter.</summary>
    public float Stiffness { get; set; } = 8f;
    public float TurnStiffness { get; set; } = 4f;

    protected override void LateStep()
    {
        if (Target is null) return;
        float dt = Runtime.Time.DeltaTime;
        // Along the kart's nose, not its velocity: reversing or sliding, the view stays behind the driver.
        Vector3 forward = Flat(Target.Forward);

        if (!placed)
        {
            heading = forward;
            position = Target.Position - heading * Distance + Vector3.UnitY * Height;
            placed = true;
        }
        else
        {
            heading = Flat(Vector3.Lerp(heading, forward, 1f - MathF.Exp(-TurnStiffness * dt)));
            Vector3 wanted = Target.Position - heading * Distance + Vector3.UnitY * Height;
            position = Vector3.Lerp(position, wanted, 1f - MathF.Exp(-Stiffness * dt));
        }

        Vector3 look = Target.Position + Vector3.UnitY * LookHeight;
        Transform.SetPositionAndRotation(position, Mathx.LookRotation(look - position, Vector3.UnitY));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        Vector3 n = Mathx.NormalizeSafe(v);
        return n == Vector3.Zero ? Vector3.UnitZ : n;
    }
}
