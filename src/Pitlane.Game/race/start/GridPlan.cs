using System.Globalization;

namespace Pitlane.Game.Race.Start;

public enum SpawnMode
{
    GrandPrix,
    TimeTrial,
    Network,
}

/// <summary>
/// Which grid slot every kart of a race takes. In a grand prix of n karts the player starts from slot n − 2 and
/// the computer karts fill slots 0 to n − 1 around it, ids 1 to n − 1 in slot order; a time trial puts the player
/// alone on the last slot; network play takes the first free network slot (chosen elsewhere).
/// </summary>
public readonly struct GridPlan
{
    /// <summary>Grid slots network play needs: one per possible player.</summary>
    public const int NetworkSlots = 8;

    private GridPlan(int playerSlot, int karts)
    {
        PlayerSlot = playerSlot;
        ComputerKarts = karts;
    }

    public int PlayerSlot { get; }

    /// <summary>Computer karts on the grid (0 in a time trial and in network play).</summary>
    public int ComputerKarts { get; }

    /// <summary>
    /// The slot of computer kart <paramref name="id"/> (1 to <see cref="ComputerKarts"/>): slots in increasing order,
    /// skipping the player's.
    /// </summary>
    public int ComputerSlot(int id) => id - 1 < PlayerSlot ? id - 1 : id;

    /// <summary>
    /// What is wrong with a race of <paramref name="karts"/> karts on a grid of <paramref name="slots"/> slots, or null
    /// when the grid can be built.
    /// </summary>
    public static string? Problem(SpawnMode mode, int karts, int slots)
    {
        switch (mode)
        {
            case SpawnMode.TimeTrial:
                return slots >= 1 ? null : "A time trial needs a grid slot, but the race scene has none.";
            case SpawnMode.Network:
                return slots >= NetworkSlots ? null : Text("Network play needs {0} grid slots, but the race scene has {1}.", NetworkSlots, slots);
            default:
                if (karts < GameData.minPlayer || karts > GameData.maxPlayer)
                    return Text("A grand prix takes {0} to {1} karts, but the race is set to {2}.", GameData.minPlayer, GameData.maxPlayer, karts);
                return slots >= karts ? null : Text("A grand prix of {0} karts needs {0} grid slots, but the race scene has {1}.", karts, slots);
        }
    }

    /// <summary>The plan of a grid that <see cref="Problem"/> accepts; <paramref name="networkSlot"/> is used in network play only.</summary>
    public static GridPlan For(SpawnMode mode, int karts, int slots, int networkSlot = 0)
    {
        if (Problem(mode, karts, slots) is { } problem) throw new InvalidOperationException(problem);
        return mode switch
        {
            SpawnMode.TimeTrial => new GridPlan(slots - 1, 0),
            SpawnMode.Network => new GridPlan(networkSlot, 0),
            _ => new GridPlan(karts - 2, karts - 1),
        };
    }

    private static string Text(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
