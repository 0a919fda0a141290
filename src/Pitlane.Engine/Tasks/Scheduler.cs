/*
 * Keeps iterator tasks and timed callbacks in two lists and drives both from Update. Start runs a
 * routine at once through Advance, which steps it until a wait really has to hold; Update then
 * polls with IsDue and calls Advance again. A task waiting on another task is skipped by that poll
 * and resumed by Finish. Routines and callbacks can call back in here mid-pass, so stopping or
 * cancelling only marks an entry, and Update removes the marked ones after each loop.
 */
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Time;

namespace Pitlane.Engine.Tasks;

/// <summary>
/// Runs cooperative tasks and delayed calls on the main thread, once per frame after the frame steps.
/// Scaled waits compare against the scaled clock, so they stand still at time scale 0; frame waits go on.
/// Tasks and calls owned by a component end when it is destroyed.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Slack in seconds for clock comparisons: 0.1f widens to slightly more than 0.1, so a clock at
    /// 0.1 would otherwise miss its wait by a frame.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly GameTime time;
    private readonly List<GameTask> tasks = new();
    private readonly List<DelayedCall> calls = new();

    public Scheduler(GameTime time) => this.time = time;

    public int RunningCount => tasks.Count;

    /// <summary>Starts a task and runs it synchronously to its first wait.</summary>
    public GameTask Start(Component? owner, IEnumerator<Wait> routine)
    {
        var task = new GameTask(this, owner, routine);
        tasks.Add(task);
        Advance(task);
        return task;
    }

    /// <summary>
    /// Tasks waiting on this one resume inside this call, through Finish.
    /// </summary>
    public void Stop(GameTask task)
    {
        if (!task.IsRunning) return;
        Finish(task);
    }

    public void StopOwnedBy(Component owner)
    {
        // Finish may resume waiters that start new tasks, so the loop indexes and rereads Count; a
        // foreach would throw.
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i].Owner == owner && tasks[i].IsRunning) Finish(tasks[i]);
        }

        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i].Owner == owner) calls[i] = calls[i] with { Cancelled = true };
        }
    }

    /// <summary>
    /// A negative rate fires once; zero or more repeats.
    /// </summary>
    public void Invoke(Component owner, Action action, float delay, float rate) =>
        calls.Add(new DelayedCall(owner, action, time.TimeAsDouble + delay, rate, false));

    public void CancelInvoke(Component owner, Action action)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            // Delegates compare by target and method, so a newly created delegate for the same
            // method matches.
            if (calls[i].Owner == owner && calls[i].Action.Equals(action)) calls[i] = calls[i] with { Cancelled = true };
        }
    }

    public bool IsInvoking(Component owner, Action action)
    {
        foreach (DelayedCall c in calls)
        {
            if (!c.Cancelled && c.Owner == owner && c.Action.Equals(action)) return true;
        }

        return false;
    }

    /// <summary>The once-per-frame pass: resume due tasks, then fire due calls.</summary>
    internal void Update()
    {
        // Tasks started during the pass lie beyond this count; Start has already run them to their
        // first wait.
        int count = tasks.Count;
        for (int i = 0; i < count && i < tasks.Count; i++)
        {
            GameTask task = tasks[i];
            if (task.IsRunning && !task.WaitingOnTask && IsDue(task)) Advance(task);
        }

        tasks.RemoveAll(static t => !t.IsRunning);

        int callCount = calls.Count;
        for (int i = 0; i < callCount && i < calls.Count; i++)
        {
            DelayedCall call = calls[i];
            if (call.Cancelled || time.TimeAsDouble + Epsilon < call.Due) continue;
            if (call.Owner.IsDestroyed) { calls[i] = call with { Cancelled = true }; continue; }
            // Rescheduled before the action runs, so a CancelInvoke inside it is not overwritten.
            // The next time builds on the old due time, not the clock: due 1.0 at rate 0.5, fired
            // at 1.01, gives 1.5. Rate 0 repeats every 0.02 s.
            calls[i] = call.Rate >= 0 ? call with { Due = call.Due + Math.Max(call.Rate, GameTime.FixedDeltaTime) } : call with { Cancelled = true };
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                Log.Error($"Delayed call {call.Action.Method.Name} on '{call.Owner.Name}' failed: {e}");
            }
        }

        calls.RemoveAll(static c => c.Cancelled);
    }

    private bool IsDue(GameTask task)
    {
        Wait w = task.Current;
        return w.Kind switch
        {
            WaitKind.NextFrame or WaitKind.Frames => time.FrameCount >= task.ResumeAt,
            WaitKind.Seconds => time.TimeAsDouble + Epsilon >= task.ResumeAt,
            WaitKind.RealSeconds => time.UnscaledTime + Epsilon >= task.ResumeAt,
            WaitKind.Until => w.Condition!(),
            _ => false,
        };
    }

    private void Advance(GameTask task)
    {
        while (true)
        {
            // Checked on each turn, since the routine's last step may have destroyed its owner.
            if (task.Owner is { IsDestroyed: true }) { Finish(task); return; }
            bool more;
            try
            {
                more = task.Routine.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Task on '{task.Owner?.Name ?? "runtime"}' failed: {e}");
                more = false;
            }

            // The routine may have stopped its own task during MoveNext; Finish then returns at
            // its guard.
            if (!more || !task.IsRunning) { Finish(task); return; }

            Wait w = task.Routine.Current;
            task.Current = w;
            switch (w.Kind)
            {
                case WaitKind.NextFrame:
                case WaitKind.Frames:
                    // At frame 10, a wait of 3 frames resumes at frame 13.
                    task.ResumeAt = time.FrameCount + w.Amount;
                    return;
                case WaitKind.Seconds:
                    task.ResumeAt = time.TimeAsDouble + w.Amount;
                    return;
                case WaitKind.RealSeconds:
                    task.ResumeAt = time.UnscaledTime + w.Amount;
                    return;
                case WaitKind.Until:
                    if (w.Condition is null || w.Condition()) continue;
                    return;
                case WaitKind.Task:
                    // An ended task will not call Finish's wake-up again, so waiting on it would
                    // hang; the routine goes straight on.
                    if (w.Inner is null || !w.Inner.IsRunning) continue;
                    (w.Inner.Waiters ??= new List<GameTask>()).Add(task);
                    task.WaitingOnTask = true;
                    return;
            }
        }
    }

    private void Finish(GameTask task)
    {
        if (!task.IsRunning) return;
        // Cleared before waiters run, so they see this task as ended and a repeated Finish does
        // nothing.
        task.IsRunning = false;
        if (task.Waiters is not { } waiters) return;
        task.Waiters = null;
        foreach (GameTask waiter in waiters)
        {
            waiter.WaitingOnTask = false;
            if (waiter.IsRunning) Advance(waiter);
        }
    }

    private readonly record struct DelayedCall(Component Owner, Action Action, double Due, float Rate, bool Cancelled);
}
