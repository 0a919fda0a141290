/*
 * Fixes the order in which the runtime calls component steps, using probes that write "label.step"
 * entries to a shared journal. Each test builds its own runtime, runs frames of 0.02 seconds, and
 * compares the journal or object state. Within a frame the order is start, fixed, frame, late,
 * with each step run across the components before the next begins; destruction comes at the end.
 * Journals are often cleared between frames so that an assertion covers one phase alone.
 */
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void Scene_creations_all_run_before_any_first_frame_step_and_starts_before_steps()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        rt.Scenes.Register("s", r =>
        {
            foreach (string label in new[] { "a", "b" })
            {
                // Label and journal are assigned after Add, yet "a.create" is recorded with its
                // label, so creation has to wait until the scene's builder has finished.
                Probe p = r.CreateObject(label).Add<Probe>();
                p.Label = label;
                p.Journal = journal;
            }
        });

        rt.LoadSceneNow("s");
        // Both creations come before either enable, so a component can rely on its scene
        // neighbours having been created by the time it is enabled.
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "b.enable" }, journal);

        journal.Clear();
        rt.Frame(0.02);
        Assert.Equal(new[] { "a.start", "b.start", "a.fixed", "b.fixed", "a.frame", "b.frame", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void Creation_runs_inside_instantiation_and_sees_template_values_before_the_caller_overwrites_them()
    {
        var rt = TestRuntime.New();
        int seenAtCreate = -1;
        // Build holds creation back until its callback returns, which lets the callback fill in
        // values first. Create therefore sees "7", and the "3" assigned below comes too late for
        // it.
        SceneObject kart = rt.Build(() =>
        {
            SceneObject o = rt.CreateObject("kart");
            Probe p = o.Add<Probe>();
            p.Label = "7";
            p.OnCreateAction = x => seenAtCreate = int.Parse(x.Label);
            return o;
        });

        kart.Require<Probe>().Label = "3";
        Assert.Equal(7, seenAtCreate);
    }

    [Fact]
    public void Objects_made_during_a_first_frame_step_start_before_their_first_fixed_step()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        SceneObject spawner = rt.CreateObject("spawner");
        Probe s = spawner.AddProbe("spawner", journal);
        // The new object appears while starts are already running, so the runtime must pick it up
        // in the same pass, before the fixed steps of this frame.
        s.OnStartAction = _ => rt.CreateObject("kart").AddProbe("kart", journal);

        rt.Frame(0.02);

        int kartStart = journal.IndexOf("kart.start");
        int kartFixed = journal.IndexOf("kart.fixed");
        // IndexOf gives -1 for a missing entry, so the first condition keeps a kart that never
        // started from passing as earlier.
        Assert.True(kartStart >= 0 && kartStart < kartFixed, string.Join(",", journal));
    }

    [Fact]
    public void Objects_made_during_a_frame_step_get_no_step_until_their_start()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        Probe maker = rt.CreateObject("maker").AddProbe("maker", journal);
        bool made = false;
        maker.OnFrameAction = _ =>
        {
            // The frame step runs again in the second frame; without this guard it would create
            // another object.
            if (made) return;
            made = true;
            rt.CreateObject("late").AddProbe("late", journal);
        };

        rt.Frame(0.02);
        Assert.DoesNotContain("late.frame", journal);
        Assert.DoesNotContain("late.start", journal);

        // The object missed the start pass of the frame it was made in, so its start waits for
        // this one.
        rt.Frame(0.02);
        Assert.True(journal.IndexOf("late.start") < journal.IndexOf("late.fixed"));
    }

    [Fact]
    public void Disabled_components_are_created_but_get_no_steps_until_enabled()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        Probe p = rt.Build(() =>
        {
            Probe probe = rt.CreateObject("ai").Add<Probe>();
            probe.Label = "ai";
            probe.Journal = journal;
            // Disabling inside Build takes effect before creation, so no enable is recorded, only
            // create.
            probe.Enabled = false;
            return probe;
        });

        rt.Frame(0.02);
        Assert.Equal(new[] { "ai.create" }, journal);

        // Enabling later gives the component its enable and first start, but create is not
        // repeated.
        p.Enabled = true;
        rt.Frame(0.02);
        Assert.Equal(new[] { "ai.create", "ai.enable", "ai.start", "ai.fixed", "ai.frame", "ai.late" }, journal);
    }

    [Fact]
    public void Inactive_objects_create_on_first_activation_and_children_follow_their_parent()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        SceneObject parent = rt.CreateObject("parent");
        parent.SetActive(false);
        SceneObject child = rt.CreateObject("child", parent);
        child.AddProbe("child", journal);

        Assert.Empty(journal);
        // The child's own flag stays true; only the parent's state makes it inactive in the
        // hierarchy. That is why activating the parent is enough to create and enable it.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.create", "child.enable" }, journal);

        parent.SetActive(false);
        Assert.Equal("child.disable", journal[^1]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_ends_the_whole_tree()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        SceneObject root = rt.CreateObject("root");
        root.AddProbe("root", journal);
        rt.CreateObject("child", root).AddProbe("child", journal);
        rt.Frame(0.02);
        journal.Clear();

        rt.Destroy(root);
        // Destroy only queues the object, so it is still usable until the frame below has ended.
        Assert.False(root.IsDestroyed);
        rt.Frame(0.02);

        Assert.True(root.IsDestroyed);
        Assert.Contains("root.destroy", journal);
        Assert.Contains("child.destroy", journal);
        Assert.True(journal.IndexOf("child.disable") < journal.IndexOf("child.destroy"));
        Assert.Null(rt.FindByName("child"));
    }

    [Fact]
    public void A_destroyed_component_stays_for_the_rest_of_the_frame_and_goes_at_its_end()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        SceneObject kart = rt.CreateObject("kart");
        Probe first = kart.AddProbe("first", journal);
        Probe second = kart.AddProbe("second", journal);
        rt.Frame(0.02);
        journal.Clear();

        // The first destroys the second in its frame step, before the second's frame step has run.
        first.OnFrameAction = _ => rt.Destroy(second);
        rt.Frame(0.02);

        // The second probe still gets its frame and late steps after being marked, then disable
        // and destroy follow once the late steps are done.
        Assert.Equal(new[] { "first.fixed", "second.fixed", "first.frame", "second.frame", "first.late", "second.late", "second.disable", "second.destroy" }, journal);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, kart.Get<Probe>());

        journal.Clear();
        rt.Frame(0.02);
        Assert.DoesNotContain(journal, l => l.StartsWith("second.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_destroyed_in_its_creation_never_starts()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        Probe p = rt.Build(() =>
        {
            Probe probe = rt.CreateObject("dup").Add<Probe>();
            probe.Label = "dup";
            probe.Journal = journal;
            // Destroying the object from its own create step must stop the start that would
            // otherwise come in the next frame.
            probe.OnCreateAction = x => rt.Destroy(x.Object);
            return probe;
        });

        rt.Frame(0.02);
        Assert.DoesNotContain("dup.start", journal);
        Assert.True(p.Object.IsDestroyed);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_step()
    {
        var rt = TestRuntime.New();
        // The sink has to exist before the frame runs in order to catch the error.
        using var log = new Logging.MemoryLogSink();
        var journal = new List<string>();
        Probe bad = rt.CreateObject("bad").AddProbe("bad", journal);
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        // The good probe is made after the bad one, so it would lose its step if the exception
        // ended the loop.
        rt.CreateObject("good").AddProbe("good", journal);

        rt.Frame(0.02);

        Assert.Contains("good.frame", journal);
        Assert.Equal(1, log.Count(Logging.LogLevel.Error, "boom"));
    }

    [Fact]
    public void Tag_lookup_finds_active_objects_in_creation_order()
    {
        var rt = TestRuntime.New();
        SceneObject a = rt.CreateObject("a");
        a.Tag = "AIKart";
        SceneObject hidden = rt.CreateObject("hidden");
        hidden.Tag = "AIKart";
        hidden.SetActive(false);
        SceneObject b = rt.CreateObject("b");
        b.Tag = "AIKart";

        Assert.Equal(new[] { a, b }, rt.FindAllWithTag("AIKart"));
        Assert.Same(a, rt.FindWithTag("AIKart"));
        // Tags must match in full: "Kart" does not find "AIKart", and no match gives null.
        Assert.Null(rt.FindWithTag("Kart"));
    }
}
