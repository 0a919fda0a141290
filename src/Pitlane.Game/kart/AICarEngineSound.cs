namespace Pitlane.Game.Kart;

/// <summary>
/// Feeds a computer kart's engine note: the rear wheels' speed and a little of its throttle, so a computer kart's
/// pedal lifts the pitch by at most 0.2 where the player's lifts it by up to 1.
/// </summary>
public sealed class AICarEngineSound : Component
{
    public CarController? carController;
    public EngineSoundManager? engineSoundManager;

    protected override void FixedStep()
    {
        if (carController is null || engineSoundManager is null) return;
        float tireRpm = MathF.Abs(Rpm(2) + Rpm(3)) * 0.6f;
        float gas = MathF.Abs(carController.AccelInput) * 0.2f;
        engineSoundManager.setEngineSound(tireRpm, gas);
    }

    private float Rpm(int wheel) => carController!.m_WheelColliders[wheel]?.Rpm ?? 0f;
}
