namespace Pitlane.Engine.Tasks;

public enum WaitKind : byte { NextFrame, Frames, Seconds, RealSeconds, Until, Task }

/// <summary>
/// What a task waits for, yielded from its iterator. A value type, so yielding a wait allocates nothing.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly double Amount;
    public readonly Func<bool>? Condition;
    public readonly GameTask? Inner;

    private Wait(WaitKind kind, double amount, Func<bool>? condition = null, GameTask? inner = null)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Inner = inner;
    }

    /// <summary>Resumes in the next frame's task pass.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 1);

    public static Wait Frames(int count) => new(WaitKind.Frames, Math.Max(1, count));

    /// <summary>Scaled seconds: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Unscaled seconds, for overlays that run while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Tested once per frame in the task pass.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>Waits until another task has ended; resumes in the same pass the inner one ends.</summary>
    public static Wait For(GameTask task) => new(WaitKind.Task, 0, null, task);
}
