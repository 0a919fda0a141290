/*
 * Checks the three ways to change scene: at the end of the frame, at once, and in the background
 * with activation held back. A shared helper registers three small scenes whose probes write their
 * life events to one journal, so a test can count builds and compare their order. A test first
 * enters a scene with LoadSceneNow, asks for another, steps frames, and then reads the active
 * scene name, the journal and the state of the load operation. The rule running through them is
 * that a successful change of scene cancels the background loads still held.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Scenes;

namespace Pitlane.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Each registered builder makes one root named after its scene, such as "menu-root", with a
    /// probe labelled "menu". Its events then appear in the journal as "menu.create", "menu.late"
    /// or "menu.destroy".
    /// </summary>
    private static Runtime WithScenes(List<string> journal)
    {
        var rt = TestRuntime.New();
        foreach (string name in new[] { "menu", "race", "podium" })
        {
            rt.Scenes.Register(name, r =>
            {
                Probe p = r.CreateObject(name + "-root").Add<Probe>();
                p.Label = name;
                p.Journal = journal;
            });
        }

        return rt;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        var journal = new List<string>();
        Runtime rt = WithScenes(journal);
        rt.LoadSceneNow("menu");
        SceneObject keeper = rt.CreateObject("keeper");
        rt.KeepAcrossLoads(keeper);
        var loaded = new List<string>();
        // Subscribed after the menu was loaded, so the list holds just the change to race.
        rt.SceneLoaded += loaded.Add;
        rt.Frame(0.02);

        Probe menu = rt.FindByName("menu-root")!.Require<Probe>();
        // The request comes from inside a frame callback, while the menu's own objects are being
        // stepped; replacing the scene there would cut that frame short.
        menu.OnFrameAction = _ => rt.LoadScene("race");
        journal.Clear();
        rt.Frame(0.02);

        Assert.Equal("race", rt.ActiveSceneName);
        Assert.Equal(new[] { "race" }, loaded);
        Assert.Contains("menu.late", journal); // the rest of the frame still ran
        Assert.True(journal.IndexOf("menu.destroy") < journal.IndexOf("race.create"));
        Assert.Null(rt.FindByName("menu-root"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void A_held_background_load_waits_at_0_9_and_activates_when_allowed()
    {
        var journal = new List<string>();
        Runtime rt = WithScenes(journal);
        rt.LoadSceneNow("race");
        SceneLoadOperation op = rt.LoadSceneInBackground("podium");

        for (int i = 0; i < 5; i++) rt.Frame(0.02);
        // Without permission to activate, progress stops at 0.9 however many frames pass, and race
        // stays active.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("race", rt.ActiveSceneName);

        op.AllowSceneActivation = true;
        rt.Frame(0.02);
        Assert.True(op.IsDone);
        Assert.Equal("podium", rt.ActiveSceneName);
    }

    [Fact]
    public void A_plain_load_drops_a_held_background_load_for_good()
    {
        var journal = new List<string>();
        Runtime rt = WithScenes(journal);
        rt.LoadSceneNow("race");
        SceneLoadOperation held = rt.LoadSceneInBackground("podium");
        rt.Frame(0.02);
        rt.Frame(0.02);

        rt.LoadScene("podium");
        rt.Frame(0.02);
        Assert.True(held.IsCancelled);
        // Counted before the held load is allowed, so that the two asserts below tell the plain
        // load's single build from a late second one.
        int podiumBuilds = journal.Count(l => l == "podium.create");

        // Permission given after cancellation must have no effect, or podium would be built again
        // over itself.
        held.AllowSceneActivation = true;
        for (int i = 0; i < 5; i++) rt.Frame(0.02);

        Assert.Equal(1, podiumBuilds);
        Assert.Equal(1, journal.Count(l => l == "podium.create"));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("now")]
    [InlineData("background")]
    public void An_unknown_scene_logs_one_error_naming_it_and_the_game_stays_where_it_is(string how)
    {
        using var log = new MemoryLogSink();
        var journal = new List<string>();
        Runtime rt = WithScenes(journal);
        rt.LoadSceneNow("race");
        SceneLoadOperation held = rt.LoadSceneInBackground("podium");
        rt.Frame(0.02);
        // Drops whatever the setup logged, so the single line found later comes from the refused
        // load.
        log.Clear();

        SceneLoadOperation? op = null;
        switch (how)
        {
            // The name carries a line break. The logged message shows it as '?', which keeps one
            // error on one line.
            case "plain": rt.LoadScene("karting9\nforged line"); break;
            case "now": rt.LoadSceneNow("karting9\nforged line"); break;
            default: op = rt.LoadSceneInBackground("karting9\nforged line", allowActivation: true); break;
        }

        // Several frames pass so that a load refused late, or logged again on each frame, would
        // show up too.
        for (int i = 0; i < 3; i++) rt.Frame(0.02);

        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("karting9?forged line", message);
        Assert.Contains("race", message);
        Assert.Equal("race", rt.ActiveSceneName);
        Assert.NotNull(rt.FindByName("race-root"));
        Assert.Equal(1, journal.Count(l => l == "race.create"));
        // The refused load drops nothing: the held one still activates when allowed.
        Assert.False(held.IsCancelled);
        if (op != null) Assert.True(op.IsCancelled && op.IsDone);
        held.AllowSceneActivation = true;
        rt.Frame(0.02);
        Assert.Equal("podium", rt.ActiveSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loading_a_scene_at_once_or_activating_a_held_load_drops_every_other_held_load(bool activate)
    {
        var journal = new List<string>();
        Runtime rt = WithScenes(journal);
        rt.LoadSceneNow("race");
        SceneLoadOperation first = rt.LoadSceneInBackground("podium");
        SceneLoadOperation second = rt.LoadSceneInBackground("menu");
        rt.Frame(0.02);
        rt.Frame(0.02);

        if (activate)
        {
            // Allowing the second load lets it finish as its own activation, so it ends
            // uncancelled while the first is dropped. In the other branch LoadSceneNow builds the
            // menu itself and cancels both held loads, even the one for the same scene.
            second.AllowSceneActivation = true;
        }
        else
        {
            rt.LoadSceneNow("menu");
            Assert.True(second.IsCancelled);
        }

        rt.Frame(0.02);
        Assert.Equal("menu", rt.ActiveSceneName);
        Assert.True(first.IsCancelled && first.IsDone);
        Assert.Equal(activate, !second.IsCancelled);

        first.AllowSceneActivation = true;
        for (int i = 0; i < 5; i++) rt.Frame(0.02);
        Assert.Equal("menu", rt.ActiveSceneName);
        // The dropped podium load never reached its builder, not even after its activation was
        // allowed.
        Assert.Equal(0, journal.Count(l => l == "podium.create"));
    }
}
