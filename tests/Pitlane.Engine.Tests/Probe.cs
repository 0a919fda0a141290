/*
 * Gives lifecycle tests a component that records its steps, and a short way to build a runtime and
 * attach such probes. Probes that share one list show the order of steps across objects, as
 * entries like "a.create". Each optional action runs after its step is recorded, so whatever it
 * sets off appears later in the journal.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Tests;

/// <summary>A component that writes every lifecycle step it gets into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Probe>? OnCreateAction { get; set; }
    public Action<Probe>? OnStartAction { get; set; }
    public Action<Probe>? OnFrameAction { get; set; }

    protected internal override void OnCreate() { Journal.Add(Label + ".create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnEnable() => Journal.Add(Label + ".enable");
    protected internal override void OnDisable() => Journal.Add(Label + ".disable");
    protected internal override void Start() { Journal.Add(Label + ".start"); OnStartAction?.Invoke(this); }
    protected internal override void FixedStep() => Journal.Add(Label + ".fixed");
    protected internal override void FrameStep() { Journal.Add(Label + ".frame"); OnFrameAction?.Invoke(this); }
    protected internal override void LateStep() => Journal.Add(Label + ".late");
    protected internal override void OnDestroyed() => Journal.Add(Label + ".destroy");
}

public static class TestRuntime
{
    /// <summary>
    /// The seed is fixed by default, so runs repeat.
    /// </summary>
    public static Runtime New(int seed = 1) => new(new RuntimeOptions { Seed = seed });

    public static Probe AddProbe(this SceneObject o, string label, List<string> journal)
    {
        // Label and journal are set inside Build, because they must be in place before OnCreate
        // writes its entry.
        Probe p = o.Runtime.Build(() =>
        {
            Probe probe = o.Add<Probe>();
            probe.Label = label;
            probe.Journal = journal;
            return probe;
        });
        return p;
    }
}
