/*
 * Pairs an iterator of waits with the state its scheduler keeps for it between steps; nothing here
 * advances the iterator, and stopping is passed to that scheduler.
 */
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Tasks;

/// <summary>A running cooperative task. Stopping an ended task is harmless.</summary>
public sealed class GameTask
{
    internal GameTask(Scheduler scheduler, Component? owner, IEnumerator<Wait> routine)
    {
        Scheduler = scheduler;
        Owner = owner;
        Routine = routine;
    }

    internal Scheduler Scheduler { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal Wait Current { get; set; }
    internal double ResumeAt { get; set; }
    internal List<GameTask>? Waiters { get; set; }
    internal bool WaitingOnTask { get; set; }

    public Component? Owner { get; }
    /// <summary>
    /// True from construction, not from the routine's first step; only code in this assembly can
    /// change it.
    /// </summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => Scheduler.Stop(this);
}
