/*
 * Runs the automatic quality search at steady frame rates and checks where it settles. World
 * builds a scene with the settings panel and the adapting component, and Interval steps frames
 * until the component has made its next check, about every ten seconds of game time. A check
 * lowers the level, raises it or counts as steady; enough steady checks, or a down-up-down
 * pattern, end the search, and the component then destroys itself. The level in use, the stored
 * preference and the panel's toggles are compared, since they must agree at the end.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Settings;
using Pitlane.Game.Frontend.Settings;

namespace Pitlane.Game.Tests.Settings;

public class AdaptQualityTests
{
    private sealed class World
    {
        public World(int level, Action<Engine.Prefs.PreferenceStore>? stored = null)
        {
            Runtime = new Runtime();
            Runtime.Quality.SetLevel(level);
            // Runs before the scene is loaded, so the component finds the preference already in
            // place on its first frame.
            stored?.Invoke(Runtime.Preferences);
            Runtime.Scenes.Register("adapt", rt =>
            {
                SceneObject canvas = rt.CreateObject("Canvas");
                canvas.Add<Canvas>();
                SceneObject host = rt.CreateObject("Settings", canvas);
                Settings = host.Add<SettingsManager>();
                Settings.isMenu = true;
                // The builder needs the manager, and it must run before the tests read the
                // manager's quality toggles.
                SettingsPanelBuilder.Build(rt, canvas, Settings, "SETTINGS", 900f, frosted: false);
                Adapt = host.Add<AdaptQuality>();
                Adapt.settingsManager = Settings;
            });
            // Loads at once, so Settings and Adapt are filled when the constructor returns.
            Runtime.LoadSceneNow("adapt");
        }

        public Runtime Runtime { get; }
        public SettingsManager Settings { get; private set; } = null!;
        public AdaptQuality Adapt { get; private set; } = null!;
        public int Level => Runtime.Quality.Level;
        /// <summary>
        /// Null means nothing was stored, which keeps it apart from a stored level 0.
        /// </summary>
        public int? Stored => Runtime.Preferences.HasKey("quality") ? Runtime.Preferences.GetInt("quality") : null;

        /// <summary>Runs frames at a steady <paramref name="fps"/> through the next check (it resets the frame count).</summary>
        public void Interval(float fps)
        {
            // A check takes about 300 frames at 30 fps, so the bound is reached only if no check
            // ever comes.
            for (int guard = 0; guard < 10_000; guard++)
            {
                int before = Adapt.numberOfDataPoints;
                Runtime.Frame(1.0 / fps);
                // The count grows with the frames and drops when a check resets it. The last check
                // destroys the component instead, so that ends the wait as well.
                if (Adapt.IsDestroyed || Adapt.numberOfDataPoints < before) return;
            }

            throw new InvalidOperationException("No check came.");
        }
    }

    [Fact]
    public void Four_steady_checks_stop_the_adaptation_after_forty_seconds_at_the_level_it_started_from()
    {
        var w = new World(3);
        for (int k = 0; k < 3; k++) w.Interval(30f);
        Assert.False(w.Adapt.IsDestroyed);
        // Steady checks store nothing until the search ends; only the fourth one writes the level.
        Assert.Null(w.Stored);
        w.Interval(30f);
        Assert.True(w.Adapt.IsDestroyed);
        // Four checks of ten seconds, with room for the frame by which each one overshoots.
        Assert.InRange(w.Runtime.Time.TimeAsDouble, 39.9, 40.2);
        Assert.Equal(3, w.Stored);
        Assert.True(w.Settings.qualityToggles[3]!.IsOn);
    }

    [Fact]
    public void Down_up_down_stops_at_the_lower_level_with_every_change_stored_at_once()
    {
        var w = new World(3);
        w.Interval(20f);
        Assert.Equal((2, 2), (w.Level, w.Stored!.Value));
        w.Interval(45f);
        Assert.Equal((3, 3, 2), (w.Level, w.Stored!.Value, w.Adapt.flickering));
        Assert.False(w.Adapt.IsDestroyed);
        // The third change in alternating directions ends the search at once, without any steady
        // checks, and on the lower level.
        w.Interval(22f);
        Assert.Equal((2, 2), (w.Level, w.Stored!.Value));
        Assert.True(w.Adapt.IsDestroyed);
        Assert.True(w.Settings.qualityToggles[2]!.IsOn);
    }

    [Theory]
    [InlineData(0, 20f)]    // too slow, but nothing lower
    [InlineData(5, 50f)]    // fast, at the top already
    public void A_rate_beyond_a_threshold_at_the_end_of_the_levels_counts_as_steady(int level, float fps)
    {
        var w = new World(level);
        w.Interval(fps);
        Assert.Equal(level, w.Level);
        // There is no level to move to, so the check counts towards stopping like any steady one
        // and nothing is stored.
        Assert.Equal(1, w.Adapt.stability);
        Assert.Null(w.Stored);
    }

    [Fact]
    public void Each_change_costs_a_steady_check_so_one_change_needs_five_more_to_stop()
    {
        var w = new World(3);
        w.Interval(50f);
        Assert.Equal(4, w.Level);
        // The change took the steady count to -1, so four steady checks bring it only to 3; the
        // fifth reaches the 4 that ends the search.
        for (int k = 0; k < 4; k++) w.Interval(30f);
        Assert.False(w.Adapt.IsDestroyed);
        w.Interval(30f);
        Assert.True(w.Adapt.IsDestroyed);
        Assert.Equal(4, w.Stored);
    }

    [Fact]
    public void A_paused_frame_leaves_the_mean_undefined_and_the_check_counts_it_steady()
    {
        var w = new World(3);
        w.Runtime.Frame(0.02);
        w.Runtime.Time.TimeScale = 0f;
        w.Runtime.Frame(0.02);
        w.Runtime.Time.TimeScale = 1f;
        // The mean is undefined once a normal frame follows the paused one, and later frames do
        // not repair it before the check.
        w.Runtime.Frame(0.02);
        Assert.True(float.IsNaN(w.Adapt.currentAverageFps));
        w.Interval(10f);   // a slow rate that would lower the level, hidden by the undefined mean
        // Comparisons with NaN are false, so neither the slow nor the fast threshold is met and
        // the check falls through to steady.
        Assert.Equal(3, w.Level);
        Assert.Equal(1, w.Adapt.stability);
    }

    [Fact]
    public void A_stored_level_means_no_check_only_the_toggles_show_it()
    {
        var w = new World(3, p => p.SetInt("quality", 1));
        // The first frame applies the stored level 1 over the 3 set before loading, and removes
        // the component.
        w.Runtime.Frame(0.02);
        Assert.True(w.Adapt.IsDestroyed);
        Assert.Equal(1, w.Level);
        Assert.True(w.Settings.qualityToggles[1]!.IsOn);
        // Sixty seconds at 10 fps, time for several checks that would have lowered the level.
        for (int i = 0; i < 600; i++) w.Runtime.Frame(0.1);
        Assert.Equal(1, w.Level);
    }

    [Fact]
    public void A_level_the_player_picks_while_the_search_runs_ends_it_and_is_kept()
    {
        var w = new World(level: 3);
        w.Interval(20f);
        Assert.Equal(2, w.Level);

        // Clicks through the UI so the toggle's own handler runs, as it would for a player,
        // instead of setting the level directly.
        w.Runtime.UI.Click(w.Settings.qualityToggles[5]!.Object);
        Assert.Equal(5, w.Level);
        // Slow frames that would have stepped the level down again change nothing now.
        for (int i = 0; i < 1200; i++) w.Runtime.Frame(1.0 / 20.0);
        Assert.True(w.Adapt.IsDestroyed);
        Assert.Equal(5, w.Level);
        Assert.Equal(5, w.Stored);
    }
}
