using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Tasks;

namespace Pitlane.Services;

/// <summary>
/// Delivers the stand-ins' results on the main thread, once per frame in the runtime's task pass, the way a real
/// service client hands its callbacks back to the game. Work posted during frame N runs in frame N + 1 at the
/// earliest, so no result ever arrives inside the call that asked for it. Delays are in real seconds: a service
/// keeps working while the game is paused.
/// </summary>
public sealed class ServiceDispatcher
{
    private readonly Runtime runtime;
    private readonly object gate = new();
    private readonly List<Entry> queued = new();
    private readonly List<Entry> due = new();
    private long nextSequence;
    private bool pumping;
    private int queuedCount; // read without the lock so an idle frame never takes it
    private int mainThreadId = Environment.CurrentManagedThreadId;
    private readonly List<Action> pollers = new();

    public ServiceDispatcher(Runtime runtime)
    {
        this.runtime = runtime;
        // Ownerless, so scene loads never end it.
        runtime.Tasks.Start(null, PumpEveryFrame());
    }

    /// <summary>Real seconds since the runtime started, the clock of every service delay.</summary>
    public double Now => runtime.Time.RealTime;

    public int PendingCount { get { lock (gate) return queued.Count; } }

    /// <summary>Runs <paramref name="action"/> on the main thread on a later frame, once <paramref name="delaySeconds"/> real seconds have passed.</summary>
    public void Post(Action action, double delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(action);
        double delay = double.IsFinite(delaySeconds) && delaySeconds > 0 ? delaySeconds : 0;
        lock (gate)
        {
            queued.Add(new Entry(action, Now + delay, runtime.Time.FrameCount, nextSequence++));
            Volatile.Write(ref queuedCount, queued.Count);
        }
    }

    /// <summary>
    /// Runs <paramref name="poll"/> on the main thread once every frame, at the dispatcher's point of the frame, for a
    /// client that receives on its own (a network connection) and hands what arrived to the game there.
    /// </summary>
    public void AddPoller(Action poll)
    {
        ArgumentNullException.ThrowIfNull(poll);
        pollers.Add(poll);
    }

    public void RemovePoller(Action poll) => pollers.Remove(poll);

    /// <summary>Runs at once when called from delivered work (already a later frame on the main thread), else posts.</summary>
    public void RunOrPost(Action action)
    {
        if (pumping && Environment.CurrentManagedThreadId == mainThreadId) Run(action);
        else Post(action);
    }

    private IEnumerator<Wait> PumpEveryFrame()
    {
        while (true)
        {
            Pump();
            yield return Wait.NextFrame;
        }
    }

    private void Pump()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (pollers.Count > 0) Poll();
        if (Volatile.Read(ref queuedCount) == 0) return;
        long frame = runtime.Time.FrameCount;
        double now = Now + 1e-9;
        lock (gate)
        {
            int keep = 0;
            for (int i = 0; i < queued.Count; i++)
            {
                Entry e = queued[i];
                if (e.PostedFrame < frame && e.Due <= now) due.Add(e);
                else queued[keep++] = e;
            }

            queued.RemoveRange(keep, queued.Count - keep);
            Volatile.Write(ref queuedCount, queued.Count);
        }

        if (due.Count == 0) return;
        if (due.Count > 1) due.Sort(EarliestFirst);
        pumping = true;
        try
        {
            foreach (Entry e in due) Run(e.Action);
        }
        finally
        {
            pumping = false;
            due.Clear();
        }
    }

    private void Poll()
    {
        pumping = true;
        try
        {
            for (int i = 0; i < pollers.Count; i++) Run(pollers[i]);
        }
        finally
        {
            pumping = false;
        }
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"A service callback ({action.Method.Name}) failed: {e}");
        }
    }

    private static readonly Comparison<Entry> EarliestFirst = static (a, b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);

    private readonly record struct Entry(Action Action, double Due, long PostedFrame, long Sequence);
}
