/*
 * Checks the start sequence of a race, from the interstitial ad or tutorial prompt through the
 * five lights to the go and what follows it. A HeldAd created before Load stops game time until
 * its Close, so tests choose the moment the countdown begins. Lights and race time run on game
 * time, whereas the ad's safety time-out runs on real time, and several tests depend on that
 * difference. The go also needs a filled grid, because it hands control to the computer drivers.
 * The caution arithmetic is tested on its own through GameManager.CautionFactor.
 */
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.RaceStart;

public sealed class StartLightsTests
{
    // Game time at which the lamp count first rose to each value, read frame by frame up to the go.
    private static (List<double> Lamps, double Go) LampTimeline(RaceStartWorld world)
    {
        // Lamps already lit on entry are not recorded, so a call made with one lamp on returns
        // four times for five lamps. Call it only while game time is running: the 60 second guard
        // reads the game clock, which stands still during a pause.
        var times = new List<double>();
        int seen = world.LampsOn();
        while (!world.Manager.gameStarted)
        {
            Assert.True(world.Runtime.Time.TimeAsDouble < 60, "the go never came");
            world.Frames(1);
            if (world.LampsOn() > seen)
            {
                seen = world.LampsOn();
                times.Add(world.Runtime.Time.TimeAsDouble);
            }
        }

        return (times, world.Runtime.Time.TimeAsDouble);
    }

    [Fact]
    public void Lights_count_down_in_game_time_and_hold_still_through_the_ad()
    {
        // The first wait of 9 s must not be used, as the first light comes on at once; were it
        // counted, every later time would be far out of range.
        using var world = new RaceStartWorld { WaitTimes = new[] { 9f, 0.5f, 0.7f, 0.9f, 1.1f } };
        GameData.player = 4;
        GameData.isTimeTrial = false;
        var ad = new HeldAd();
        world.Load();
        Assert.Equal(0f, world.Runtime.Time.TimeScale);

        // The first light comes on in the first frame, although the game is paused behind the ad.
        world.Frames(1);
        Assert.Equal(1, world.LampsOn());
        Assert.True(world.Lamps[0].ActiveSelf);
        // 300 frames with the time scale at 0 must neither light a lamp nor move the clock. The
        // times measured below therefore count from 0, the moment the ad closes.
        world.Frames(300);
        Assert.Equal(1, world.LampsOn());
        Assert.Equal(0.0, world.Runtime.Time.TimeAsDouble);
        Assert.True(world.Spawner.IsSpawned);

        ad.Close();
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
        world.Manager.StartRace(); // a second sequence must not start on top of the running one
        (List<double> times, double go) = LampTimeline(world);
        Assert.Equal(4, times.Count);
        // Running sums of the waits after the first: 0.5, then + 0.7 = 1.2, + 0.9 = 2.1, + 1.1 =
        // 3.2. A light is only noticed at the end of a frame, so it may read up to one frame late
        // but not early.
        double[] expected = { 0.5, 1.2, 2.1, 3.2 };
        for (int k = 0; k < 4; k++) Assert.InRange(times[k], expected[k] - 1e-6, expected[k] + RaceStartWorld.Dt + 1e-6);

        // The go: a random 0.2 to 3.0 s after the fifth light.
        Assert.InRange(go - times[3], GameManager.LastLightMin - RaceStartWorld.Dt, GameManager.LastLightMax + 2 * RaceStartWorld.Dt);
        Assert.Equal(0, world.LampsOn());
        Assert.False(world.Board.ActiveSelf);
    }

    [Fact]
    public void At_the_go_the_computer_drivers_get_their_caution_and_start_and_the_race_time_opens_later()
    {
        using var world = new RaceStartWorld();
        GameData.player = 8;
        GameData.isTimeTrial = false;
        GameData.difficulty = 0.5f;
        world.Load();
        while (!world.Manager.gameStarted) world.Frames(1);

        List<SceneObject> computers = world.Tagged("AIKart");
        Assert.Equal(7, computers.Count);
        foreach (SceneObject kart in computers)
        {
            CarAIControl driver = kart.Get<CarAIControl>()!;
            Assert.True(driver.Enabled);
            // Difficulty 0.5 gives a base of 0.33, and each driver gets a random offset of up to
            // 0.04 either way. The extra 1e-6 allows for float rounding.
            Assert.InRange(driver.m_CautiousSpeedFactor, 0.33f - 0.04f - 1e-6f, 0.33f + 0.04f + 1e-6f);
        }

        SceneObject player = world.Laps.playerStats[0].kart!;
        CarProperties properties = player.Get<CarProperties>()!;
        Assert.Same(properties, world.Manager.carProperties);
        // Looks at the panel 0.1 s before the delay is over and again 0.1 s after it, which pins
        // the opening to that short window.
        world.GameSeconds(GameManager.OpenTimeDelay - 0.1);
        Assert.False(properties.timeScreen!.ActiveSelf);
        world.GameSeconds(0.2);
        Assert.True(properties.timeScreen.ActiveSelf);
    }

    [Fact]
    public void A_time_trial_goes_without_computer_karts_and_without_the_race_time_panel()
    {
        using var world = new RaceStartWorld();
        GameData.isTimeTrial = true;
        var ad = new HeldAd();
        world.Load();
        ad.Close();
        while (!world.Manager.gameStarted) world.Frames(1);
        // Time is given to pass after the go so that a panel opened late would be noticed.
        world.GameSeconds(6);

        Assert.Empty(world.Tagged("AIKart"));
        Assert.False(world.Manager.carProperties!.timeScreen!.ActiveSelf);
        // The trigger is made of the time-trial flag and the track number, and it must be sent
        // exactly once.
        Assert.Equal(new[] { "game_start_True_" + GameData.track }, ad.Triggers);
    }

    [Fact]
    public void The_go_waits_for_the_grid()
    {
        using var world = new RaceStartWorld();
        GameData.player = 4;
        GameData.isTimeTrial = false;
        // The tutorial's prompt keeps the lights dark, so the go can be asked for before the spawner's second frame.
        world.AddDialogBox();
        DialogData.hasSentToGameFromDialog = true;
        DialogData.dialogNumber = 2;
        world.Load();
        world.Frames(1);
        Assert.False(world.Spawner.IsSpawned);

        // Asks for the go while the grid is still empty. The request has to be kept and carried
        // out in the next frame, once the spawner has run; a go at this moment would find no
        // drivers to enable and no player's CarProperties.
        world.Manager.addLight(5);
        Assert.False(world.Manager.gameStarted);
        world.Frames(1);

        Assert.True(world.Manager.gameStarted);
        List<SceneObject> computers = world.Tagged("AIKart");
        Assert.Equal(3, computers.Count);
        Assert.All(computers, k => Assert.True(k.Get<CarAIControl>()!.Enabled));
        Assert.NotNull(world.Manager.carProperties);
    }

    /// <summary>
    /// The unclamped value is 0.2 + 0.26 * difficulty + random, held between 0.2 and 0.5.
    /// Difficulty 0 with -0.04 gives 0.16 and is raised to 0.2; difficulty 1.5 gives 0.59 and is
    /// cut to 0.5. The comparison has no tolerance, so the ends must be hit exactly.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.04f, 0.5f)]
    [InlineData(0f, -0.04f, 0.2f)]
    [InlineData(1.5f, 0f, 0.5f)]
    [InlineData(-1f, 0.04f, 0.2f)]
    public void Caution_is_clamped_to_exactly_its_ends(float difficulty, float random, float expected) =>
        Assert.Equal(expected, GameManager.CautionFactor(difficulty, random));

    /// <summary>
    /// Values inside the range follow the line unclamped, for example 0.2 + 0.26 * 0.05 = 0.213,
    /// and are compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0.213f)]
    [InlineData(0.5f, 0f, 0.33f)]
    [InlineData(1f, 0f, 0.46f)]
    [InlineData(1f, -0.04f, 0.42f)]
    [InlineData(0.5f, 0.04f, 0.37f)]
    [InlineData(0f, 0.03f, 0.23f)]
    public void Caution_follows_the_difficulty(float difficulty, float random, float expected) =>
        Assert.Equal(expected, GameManager.CautionFactor(difficulty, random), 5);

    /// <summary>
    /// A normal race asks for an ad whatever the mode or track. An introduction race does so only
    /// when showAdIntroduction is set; otherwise no trigger is sent and the time scale stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1, false, false, "game_start_False_1")]
    [InlineData(true, 3, false, false, "game_start_True_3")]
    [InlineData(false, 4, true, true, "game_start_False_4")]
    [InlineData(false, 4, true, false, null)]
    public void The_interstitial_before_the_race(bool timeTrial, int track, bool introduction, bool adBeforeIntroduction, string? trigger)
    {
        using var world = new RaceStartWorld();
        GameData.isTimeTrial = timeTrial;
        GameData.track = track;
        GameData.isIntroduction = introduction;
        MenuManager.showAdIntroduction = adBeforeIntroduction;
        var ad = new HeldAd();
        world.Load();

        if (trigger is null)
        {
            Assert.Empty(ad.Triggers);
            Assert.Equal(1f, world.Runtime.Time.TimeScale);
            return;
        }

        Assert.Equal(new[] { trigger }, ad.Triggers);
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        ad.Close();
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Without_an_ad_service_the_race_is_not_held_at_all()
    {
        using var world = new RaceStartWorld();
        // No HeldAd is created here, so there is nothing that could report a close and the race
        // must not wait for one.
        world.Load();
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
        Assert.False(world.Manager.IsWaitingForAd);
    }

    [Fact]
    public void A_close_that_never_comes_resumes_the_race_after_the_safety_time_out()
    {
        using var world = new RaceStartWorld();
        var ad = new HeldAd();
        world.Load();
        // Keeps the callback from before the time-out, so that it can still be called after the
        // race has given up waiting.
        Action lateClose = ad.Completion!;

        world.Frames(118, 0.25); // 29.5 s of real time
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        Assert.Equal(1, world.LampsOn());
        Assert.Equal(0, world.Log.Count(LogLevel.Warning, "did not report its close"));

        // Three more frames bring real time to 30.25 s, so the time-out has to fall between 29.5
        // and 30.25 s. Game time cannot measure it, being stopped by the wait itself.
        world.Frames(3, 0.25);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "did not report its close"));
        world.GameSeconds(1.5);
        Assert.Equal(2, world.LampsOn());

        // A close arriving after all must not undo a pause opened since.
        world.Runtime.Time.TimeScale = 0f;
        lateClose();
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
    }

    [Fact]
    public void An_ad_that_closes_in_time_leaves_no_time_out_behind()
    {
        using var world = new RaceStartWorld();
        var ad = new HeldAd();
        world.Load();
        // The ad closes after 10 s of real time. The 200 frames below add 50 s, well past the
        // time-out, which would lift the new pause if it were still armed.
        world.Frames(40, 0.25);
        ad.Close();
        world.Runtime.Time.TimeScale = 0f; // the pause panel, opened later
        world.Frames(200, 0.25);

        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning, "did not report its close"));
    }

    [Fact]
    public void The_tutorial_race_waits_for_the_prompts_button()
    {
        using var world = new RaceStartWorld();
        DialogManager box = world.AddDialogBox();
        DialogData.hasSentToGameFromDialog = true;
        // Together with hasSentToGameFromDialog, dialog number 2 marks the race as the tutorial's.
        // The start moves the number on to 3, with or without a dialog box.
        DialogData.dialogNumber = 2;
        world.Load();
        world.Frames(1);

        Assert.Equal(3, DialogData.dialogNumber);
        Assert.True(box.IsOpen);
        // Ten game seconds pass without a lamp, so it is the button and not a timer that starts
        // the lights.
        world.GameSeconds(10);
        Assert.Equal(GameManager.TutorialPrompt, box.dialogText!.Value);
        Assert.Equal(0, world.LampsOn());
        Assert.False(world.Manager.gameStarted);

        box.OnNextButtonClicked();
        // No frame runs between the click and this check: the click itself lights the first lamp.
        Assert.Equal(1, world.LampsOn());
        world.GameSeconds(8);
        Assert.True(world.Manager.gameStarted);
    }

    [Fact]
    public void The_tutorial_race_without_a_dialog_box_starts_its_lights_at_once()
    {
        using var world = new RaceStartWorld();
        DialogData.hasSentToGameFromDialog = true;
        DialogData.dialogNumber = 2;
        world.Load();
        world.Frames(1);

        Assert.Equal(3, DialogData.dialogNumber);
        Assert.Equal(1, world.LampsOn());
        // Without a box there is no button to wait for, so the start logs one warning and goes
        // straight to the lights.
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "no dialog box"));
        world.GameSeconds(8);
        Assert.True(world.Manager.gameStarted);
    }

    [Fact]
    public void The_race_time_counts_game_seconds_only()
    {
        using var world = new RaceStartWorld();
        var ad = new HeldAd();
        world.Load();
        world.Frames(50);
        Assert.Equal(0f, world.Manager.time);
        ad.Close();
        world.Frames(50);
        // Fifty frames after the close make one game second, 0.02 s a frame, and the fifty paused
        // frames add nothing. The clock is already counting while the lights are still coming on.
        Assert.Equal(1f, world.Manager.time, 3);
    }
}
