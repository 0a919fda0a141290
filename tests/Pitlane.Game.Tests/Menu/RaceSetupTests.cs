/*
 * Checks the race setup panel: laps, drivers and difficulty, how they are stored and restored, and
 * the duration text worked out from them. The values live in the static GameData, the panel's
 * texts and slider mirror them, and the preference store keeps them between launches. SetupWorld
 * wraps MenuWorld and fixes the order the tests depend on: stored values go in before the scene
 * loads, GameData or listeners are changed after it, and then the first frame runs. Both worlds
 * put the static values back on disposal, so each must be disposed.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Menu;

public sealed class RaceSetupTests
{
    /// <summary>The menu with whatever the store held before it opened, up to its first frame.</summary>
    private sealed class SetupWorld : IDisposable
    {
        /// <summary>
        /// Taken by the field initializer, before the constructor body runs, because MenuWorld does
        /// not save the difficulty among the values it restores.
        /// </summary>
        private readonly float savedDifficulty = GameData.difficulty;
        private readonly MenuWorld menu;

        public SetupWorld(Action<Engine.Prefs.PreferenceStore>? stored = null, Action<RaceSettings>? beforeStart = null)
        {
            menu = new MenuWorld(rt => stored?.Invoke(rt.Preferences));
            Settings = Runtime.FindComponent<RaceSettings>()!;
            // Runs between the scene load and the first frame, the last chance to set GameData
            // values or add listeners before the panel takes up its settings.
            beforeStart?.Invoke(Settings);
            Runtime.Frame(1 / 60.0);
        }

        public Runtime Runtime => menu.Runtime;
        public MemoryLogSink Log => menu.Log;
        public MenuWorld Menu => menu;
        public RaceSettings Settings { get; }

        public void Dispose()
        {
            GameData.difficulty = savedDifficulty;
            menu.Dispose();
        }
    }

    [Fact]
    public void A_fresh_install_shows_the_race_defaults_and_the_scenes_difficulty()
    {
        // Laps and drivers come from GameData, but the difficulty text and slider come from the
        // scene: 50% is shown while GameData keeps 0.05.
        using var w = new SetupWorld(beforeStart: _ => (GameData.lap, GameData.player, GameData.difficulty) = (2, 4, 0.05f));

        Assert.Equal("2", w.Settings.lapText!.Value);
        Assert.Equal("4", w.Settings.driverText!.Value);
        Assert.Equal("50%", w.Settings.difficultyText!.Value);
        Assert.Equal(0.5f, w.Settings.difficultySlider!.Value);
        // Nothing stored: the introductory race's difficulty stands until the slider moves.
        Assert.Equal(0.05f, GameData.difficulty);
        Assert.False(w.Runtime.Preferences.HasKey(RaceSettings.LapKey) || w.Runtime.Preferences.HasKey(RaceSettings.PlayerKey) || w.Runtime.Preferences.HasKey(RaceSettings.DifficultyKey));
    }

    /// <summary>
    /// Laps run from 1 to 60 and drivers from 2 to 8. Each row raises from one value and then
    /// lowers from the floor; at a bound the value stays and no key is written.
    /// </summary>
    [Theory]
    [InlineData(RaceSettings.LapStat, 60, 60, 1, 1)]
    [InlineData(RaceSettings.LapStat, 1, 2, 1, 1)]
    [InlineData(RaceSettings.PlayerStat, 8, 8, 2, 2)]
    [InlineData(RaceSettings.PlayerStat, 2, 3, 2, 2)]
    public void Steppers_stop_at_their_bounds_without_storing(int stat, int from, int afterRaise, int floor, int afterLower)
    {
        using var w = new SetupWorld();
        string key = stat == RaceSettings.LapStat ? RaceSettings.LapKey : RaceSettings.PlayerKey;
        Text label = stat == RaceSettings.LapStat ? w.Settings.lapText! : w.Settings.driverText!;
        // An alias to the static field, so assigning it changes GameData directly and bypasses the
        // panel's label and storage.
        ref int value = ref stat == RaceSettings.LapStat ? ref GameData.lap : ref GameData.player;

        value = from;
        w.Settings.increaseValue(stat);
        Assert.Equal(afterRaise, value);
        Assert.Equal(afterRaise != from, w.Runtime.Preferences.HasKey(key));
        if (afterRaise != from) Assert.Equal(afterRaise.ToString(), label.Value);

        value = floor;
        // The raise above may have stored the key. Removing it means that a key found after the
        // lowering could only have been written by decreaseValue.
        w.Runtime.Preferences.DeleteKey(key);
        // The floor was assigned behind the panel's back, so the label may show another number;
        // what matters is that a refused step leaves it untouched.
        string before = label.Value;
        w.Settings.decreaseValue(stat);
        Assert.Equal(afterLower, value);
        Assert.False(w.Runtime.Preferences.HasKey(key));
        Assert.Equal(before, label.Value);

        // Numbers that stand for neither stat must leave the count as it is.
        w.Settings.increaseValue(7);
        w.Settings.decreaseValue(-1);
        Assert.Equal(afterLower, value);
    }

    /// <summary>
    /// The rows imply 26 seconds a lap on track 1, 62 on track 2 and 35 on track 3. Three laps of
    /// 26 make 78, shown as 1 minute 18; 60 laps make 1560, exactly 26 minutes, and the zero
    /// seconds are left out.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "52 Second")]
    [InlineData(1, 3, "1 Minute 18 Second")]
    [InlineData(1, 60, "26 Minute")]
    [InlineData(2, 1, "1 Minute 2 Second")]
    [InlineData(2, 30, "31 Minute")]
    [InlineData(3, 1, "35 Second")]
    public void The_duration_is_laps_times_the_tracks_average_lap(int track, int laps, string text)
    {
        using var w = new SetupWorld();
        GameData.track = track;
        // The text is refreshed by a stepper, so the count starts one step away from the wanted
        // one. For one lap that would be 0, below the floor, so it starts at 2 and is lowered.
        GameData.lap = laps - 1 < 1 ? laps + 1 : laps - 1;

        if (laps - 1 >= 1) w.Settings.increaseValue(RaceSettings.LapStat);
        else w.Settings.decreaseValue(RaceSettings.LapStat);

        Assert.Equal(laps, GameData.lap);
        Assert.Equal(text, w.Settings.timeText!.Value);
    }

    [Fact]
    public void Moving_the_slider_shows_and_stores_the_difficulty_which_the_next_launch_restores()
    {
        float stored;
        using (var w = new SetupWorld())
        {
            w.Settings.difficultySlider!.Value = 0.37f;
            Assert.Equal("37%", w.Settings.difficultyText!.Value);
            Assert.Equal(0.37f, GameData.difficulty);
            stored = w.Runtime.Preferences.GetFloat(RaceSettings.DifficultyKey, float.NaN);
            Assert.Equal(0.37f, stored);
        }

        int changes = 0;
        // A second world has its own store, so the value read from the first is handed over. The
        // listener is added before the first frame, in time to catch a change event raised by the
        // restore.
        using (var w = new SetupWorld(p => p.SetFloat(RaceSettings.DifficultyKey, stored), s => s.difficultySlider!.OnValueChanged.AddListener(_ => changes++)))
        {
            Assert.Equal("37%", w.Settings.difficultyText!.Value);
            Assert.Equal(0.37f, w.Settings.difficultySlider!.Value);
            Assert.Equal(0.37f, GameData.difficulty);

            // Once the panel is open, the slider's knob stands where the restored value is.
            w.Menu.Click(w.Runtime.FindByName("Start Button")!);
            w.Menu.Click(w.Menu.Refs.GrandPrixButton.Object);
            w.Menu.Click(w.Menu.Refs.TrackListHost.FindChild("Track 4")!);
            SceneObject slider = w.Settings.difficultySlider.Object;
            Rect bar = w.Runtime.UI.PixelRectOf(slider), knob = w.Runtime.UI.PixelRectOf(slider.FindChild("Knob")!);
            // The knob's centre must lie 37% along the bar, within one pixel.
            Assert.Equal(bar.X + 0.37f * bar.Width, knob.Center.X, 1f);
        }

        // Restoring set the slider without running its change event.
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Counts and difficulty are pulled to the nearest bound, such as 61 laps to 60 and 1.5 to 1.
    /// NaN has no nearest bound, so the 0.25 already in GameData stays. A row with three bad values
    /// still expects a single warning.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 1.5f, 1, 8, 1f, true)]
    [InlineData(61, 1, -0.2f, 60, 2, 0f, true)]
    [InlineData(5, 6, float.NaN, 5, 6, 0.25f, true)]
    [InlineData(5, 6, 0.75f, 5, 6, 0.75f, false)]
    public void Stored_values_outside_their_bounds_are_clamped_and_reported_once(int lap, int player, float difficulty, int raceLaps, int karts, float raceDifficulty, bool reported)
    {
        using var w = new SetupWorld(p =>
        {
            p.SetInt(RaceSettings.LapKey, lap);
            p.SetInt(RaceSettings.PlayerKey, player);
            p.SetFloat(RaceSettings.DifficultyKey, difficulty);
        }, _ => GameData.difficulty = 0.25f);

        Assert.Equal((raceLaps, karts, raceDifficulty), (GameData.lap, GameData.player, GameData.difficulty));
        Assert.Equal(raceLaps.ToString(), w.Settings.lapText!.Value);
        Assert.Equal(karts.ToString(), w.Settings.driverText!.Value);
        Assert.Equal(reported ? 1 : 0, w.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Race settings: the stored")));
    }

    [Fact]
    public void A_stored_count_of_the_wrong_kind_counts_as_absent()
    {
        using var w = new SetupWorld(p => p.SetString(RaceSettings.LapKey, "lots"), _ => GameData.lap = 3);

        Assert.Equal(3, GameData.lap);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"Lap\" is not a whole number"));
    }

    [Fact]
    public void The_introductory_race_is_set_up_without_storing_anything()
    {
        using var w = new SetupWorld();
        GameData.isTimeTrial = false;

        // The call fills GameData only: nothing is stored, and the panel goes on showing its own
        // 50% although the race will use 0.05.
        RaceSettings.SetRaceSettings(2, 4, 4, 0.05f, true);

        Assert.Equal((2, 4, 4, 0.05f, true), (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isIntroduction));
        Assert.False(GameData.isTimeTrial);
        Assert.False(w.Runtime.Preferences.HasKey(RaceSettings.LapKey) || w.Runtime.Preferences.HasKey(RaceSettings.PlayerKey) || w.Runtime.Preferences.HasKey(RaceSettings.DifficultyKey));
        Assert.Equal("50%", w.Settings.difficultyText!.Value);
    }

    [Fact]
    public void The_start_button_starts_the_race_on_the_chosen_track()
    {
        using var w = new SetupWorld();
        GameData.track = 2;
        w.Menu.Refs.RaceSetupHost.SetActive(true);

        w.Menu.Click(w.Runtime.FindByName("Start Race Button")!);
        // The click only requests the race scene, so one more frame is run for the switch.
        w.Runtime.Frame(1 / 60.0);

        Assert.Equal("karting2", w.Runtime.ActiveSceneName);
    }
}
