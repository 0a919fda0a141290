namespace Pitlane.Engine.Physics;

/// <summary>
/// The physics layers the game names. Layers are set on a kart's root object, where its colliders live.
/// The default matrix (see <see cref="PhysicsWorld"/>) keeps a put-back computer kart out of the field for its grace period:
/// <see cref="ComputerKartPutBack"/> touches neither <see cref="ComputerKart"/>, <see cref="PlayerKart"/> nor another
/// put-back kart, but still stands on the ground (<see cref="Default"/>).
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The player's kart root; the game puts the player's kart on this layer.</summary>
    public const int PlayerKart = 8;

    public const int ComputerKart = 17;

    /// <summary>A computer kart for the two seconds after a stuck reset.</summary>
    public const int ComputerKartPutBack = 18;

    public const int Count = 32;
    public const int AllMask = ~0;

    public static int Mask(int layer) => 1 << layer;
}
