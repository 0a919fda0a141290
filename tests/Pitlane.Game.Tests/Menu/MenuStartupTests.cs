/*
 * Runs the opening of the menu as a player meets it across launches, with preferences kept in a
 * temporary directory. A LaunchWorld stands for one process; disposing it saves the preferences,
 * and another one on the same directory is the next launch. Tests that need a later point of the
 * same process set the static MenuManager and DialogData fields by hand, after building the world
 * and before OpenMenu. The tutorial is followed through DialogData.dialogNumber, from 0 at the
 * welcome to 6 once the first upgrade is made.
 */
using Pitlane.Engine.Objects;
using Pitlane.Engine.Logging;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Race;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Menu;

/// <summary>What the menu does as it opens: pacing, the launch count and rating prompt, and the tutorial's menu steps.</summary>
public sealed class MenuStartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so no two cases share a
    /// directory.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pitlane-launch-").FullName;

    /// <summary>
    /// Runs after the test method, whose LaunchWorld has by then been disposed and has written its
    /// preferences here.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_fresh_install_counts_its_first_launch_and_opens_the_welcome()
    {
        using var w = new LaunchWorld(dir);
        // Set before the menu opens, because the menu takes its target frame rate from the display
        // as it starts.
        w.Runtime.Display.RefreshRate = 144;
        w.OpenMenu();
        w.Frames(30);

        Assert.Equal((0, 144), (w.Runtime.Display.VSyncCount, w.Runtime.Display.TargetFrameRate));
        Assert.Equal(1, w.Prefs.GetInt(MenuManager.FirstStartKey));
        Assert.Equal(1, w.Prefs.GetInt(MenuManager.EnterCountKey));
        Assert.Equal(0, w.ReviewRequests);
        Assert.Equal(1, w.Events("first_start_event"));
        Assert.True(w.Refs.Entrance.ActiveSelf);
        Assert.False(w.Refs.MainMenu.ActiveSelf);
        Assert.Equal(-1, w.Menu.showPosition);
        (string text, string caption) = w.TypedDialog();
        Assert.Equal(MenuManager.WelcomeText, text);
        Assert.Equal(MenuManager.NextCaption, caption);
        Assert.Equal(0, DialogData.dialogNumber);
        // The step is stored only when a dialog is answered, so an unanswered welcome leaves no
        // key behind.
        Assert.False(w.Prefs.HasKey(MenuManager.DialogNumberKey));
    }

    [Fact]
    public void The_next_launch_has_no_tutorial()
    {
        // Must be disposed before the second world opens: that is when the first launch's
        // preferences are saved and the per-process state is cleared.
        using (var first = new LaunchWorld(dir)) first.OpenMenu();

        using var w = new LaunchWorld(dir);
        w.OpenMenu();
        // About 6.7 seconds, long enough for a delayed dialog to show up.
        w.Frames(400);

        Assert.Equal(-1, DialogData.dialogNumber);
        Assert.Equal(2, w.Prefs.GetInt(MenuManager.EnterCountKey));
        Assert.Equal(0, w.Events("first_start_event"));
        Assert.False(w.Dialog.IsOpen);
        Assert.True(w.Refs.MainMenu.ActiveSelf);
        Assert.False(w.Refs.Entrance.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void Every_third_earlier_launch_asks_for_the_rating_prompt_once_however_often_the_menu_opens(int earlier, bool asks)
    {
        // The count is tested before it is raised: a stored 3 asks and becomes 4, a stored 0 does
        // not ask. Opening the menu three times in one process must still add only 1 and ask at
        // most once.
        using var w = new LaunchWorld(dir);
        w.Prefs.SetInt(MenuManager.FirstStartKey, 1);
        w.Prefs.SetInt(MenuManager.EnterCountKey, earlier);
        for (int load = 0; load < 3; load++)
        {
            w.OpenMenu();
            w.Frames(10);
        }

        Assert.Equal(asks ? 1 : 0, w.ReviewRequests);
        Assert.Equal(asks, w.Runtime.UI.Overlay.IsShowing);
        Assert.Equal(earlier + 1, w.Prefs.GetInt(MenuManager.EnterCountKey));
    }

    [Fact]
    public void Answering_the_welcome_and_then_start_sends_the_player_to_the_introductory_race()
    {
        using var w = new LaunchWorld(dir);
        w.OpenMenu();

        // The first answer moves from step 0 to 1, stores it and sends the "dialog" event; the
        // second moves to 2 and loads the race.
        w.AnswerDialog();
        Assert.Equal(1, DialogData.dialogNumber);
        Assert.Equal(new[] { "1" }, w.DialogStates);
        Assert.Equal(1, w.Prefs.GetInt(MenuManager.DialogNumberKey));
        (string text, string caption) = w.TypedDialog();
        Assert.Equal(MenuManager.FirstRaceText, text);
        Assert.Equal(MenuManager.StartCaption, caption);

        w.AnswerDialog();
        Assert.Equal(2, DialogData.dialogNumber);
        Assert.True(DialogData.hasSentToGameFromDialog);
        Assert.Equal(new[] { "1", "2" }, w.DialogStates);
        // The introductory race's settings are placed in GameData, and track 4 is what makes the
        // scene "karting4".
        Assert.Equal((2, 4, 4, 0.05f, true), (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isIntroduction));
        Assert.Equal("karting4", w.Runtime.ActiveSceneName);
        // The race was started through the save, so the step is on disk as well.
        Assert.Contains("\"DialogNumber\"", File.ReadAllText(Path.Combine(dir, "preferences.json")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "IntroductionTrack": 2.9, "ShowAdIntroduction": true }""", false, 2, true, false)]
    [InlineData("""{ "IntroductionTrack": 1 }""", false, 1, false, false)]
    [InlineData("""{ "IntroductionTrack": 7 }""", false, 4, false, true)]
    [InlineData("""{ "IntroductionTrack": 0.5 }""", false, 4, false, true)]
    [InlineData(null, true, 4, false, false)]
    public void The_introductory_race_takes_its_track_and_ad_flag_from_remote_configuration(string? remote, bool serviceDown, int track, bool ad, bool warned)
    {
        // 2.9 is cut down to track 2. 7 and 0.5 are refused with a warning and leave track 4,
        // while a service that fails to start leaves track 4 without one.
        using var w = new LaunchWorld(dir, remote, new AnalyticsSettings { ReadyDelaySeconds = 0.1, FailToStart = serviceDown });
        w.Prefs.SetInt(MenuManager.FirstStartKey, 1);
        w.OpenMenu();
        // The flag starts as true and only settles once configuration has arrived or failed, so it
        // is read again after the wait.
        Assert.True(MenuManager.showAdIntroduction);
        w.Seconds(3.5);

        Assert.Equal(track, w.Menu.introductionTrack);
        Assert.Equal(ad, MenuManager.showAdIntroduction);
        Assert.Equal(warned, w.Warnings.Any(m => m.Contains("names no track", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_from_the_results_at_the_power_up_step_the_garage_waits_for_the_first_upgrade(bool rewarded)
    {
        // Built before the static fields are set, because the constructor resets MenuManager's
        // launch state and would undo them.
        using var w = new LaunchWorld(dir);
        // The same first process, back from the introductory race's results.
        (MenuManager.enterGame, MenuManager.firstStart, DialogData.dialogNumber) = (false, true, 5);
        w.Prefs.SetInt(MenuManager.FirstStartKey, 1);
        w.Prefs.SetInt(MoneyManager.Key, 5000);
        // Pays inside the call itself, so the rewarded case finishes within the click just as
        // buying does.
        AdManager.rewardedStandIn = (_, paid) => paid(true);
        w.OpenMenu();
        w.Seconds(3.5);

        // The event is sent even though FirstStartKey is already stored.
        Assert.Equal(1, w.Events("first_start_event"));
        Assert.Equal(MenuPosition.Market, w.Menu.menuPosition);
        Assert.False(w.Refs.BackButton.ActiveSelf);
        Assert.True(w.Refs.MarketManager.marketObj!.ActiveSelf);
        Assert.Equal(1.5f, w.Refs.MarketManager.engineRect!.Transform.LocalScale.X);
        // The empty caption means that the prompt has no button; the upgrade itself has to close
        // it.
        Assert.Equal((MenuManager.UpgradeText, ""), w.TypedDialog());

        // The prompt points at the engine's buttons and leaves them free to press.
        ShopItems engine = w.Refs.MarketManager.shopItems[0];
        SceneObject button = (rewarded ? engine.adButton : engine.buyButton)!.Object;
        // Pixels count up from the bottom, so the button's lower edge must be at or above the
        // panel's top.
        Assert.True(w.Runtime.UI.PixelRectOf(button).Y >= w.Runtime.UI.PixelRectOf(w.Dialog.dialogPanel!).Max.Y);
        // Getting the same object back shows that nothing lies over the button and takes the
        // press.
        Assert.Same(button, w.Runtime.UI.Click(button));
        w.Frames(2);

        Assert.Equal(6, DialogData.dialogNumber);
        Assert.Equal(new[] { "6" }, w.DialogStates);
        Assert.Equal(6, w.Prefs.GetInt(MenuManager.DialogNumberKey));
        Assert.False(w.Dialog.IsOpen);
        Assert.False(w.Refs.MarketManager.marketObj.ActiveSelf);
        Assert.Equal(MenuPosition.Main, w.Menu.menuPosition);
        Assert.Equal(1, w.Prefs.GetInt(MarketManager.LevelKeyOf(0)));

        // Later menu starts of the process show nothing more.
        w.OpenMenu();
        w.Frames(400);
        Assert.False(w.Dialog.IsOpen);
        Assert.Equal(MenuPosition.Main, w.Menu.menuPosition);
    }

    [Fact]
    public void The_upgrade_prompt_goes_by_itself_after_100_seconds()
    {
        using var w = new LaunchWorld(dir);
        (MenuManager.enterGame, MenuManager.firstStart, DialogData.dialogNumber) = (false, true, 5);
        w.OpenMenu();
        // Steps of 0.25 seconds keep this to about 400 frames. The prompt must still be open at
        // 99.5 seconds and gone a second later.
        w.Seconds(99.5, dt: 0.25);
        Assert.True(w.Dialog.IsOpen);
        w.Seconds(1, dt: 0.25);
        Assert.False(w.Dialog.IsOpen);
        // Timing out is not an upgrade, so the tutorial stays at step 5.
        Assert.Equal(5, DialogData.dialogNumber);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_menu_start_in_the_middle_of_the_tutorial_shows_no_dialog(int step)
    {
        using var w = new LaunchWorld(dir);
        // Left the introductory race early (3), or the results before the power-up dialog (4), or all done (6).
        (MenuManager.enterGame, MenuManager.firstStart, DialogData.dialogNumber) = (false, true, step);
        w.OpenMenu();
        w.Frames(400);

        Assert.False(w.Dialog.IsOpen);
        Assert.True(w.Refs.MainMenu.ActiveSelf);
        // Opening the menu must not move the tutorial on either.
        Assert.Equal(step, DialogData.dialogNumber);
        Assert.Equal(1, w.Events("first_start_event"));
    }

    [Fact]
    public void The_first_launch_seeds_the_computer_drivers_pool_and_equips_the_free_looks()
    {
        using var w = new LaunchWorld(dir);
        w.OpenMenu();

        Assert.Equal(3, w.Menu.titles.Length);
        for (int i = 0; i < w.Menu.titles.Length; i++)
        {
            ShopTitles c = w.Menu.titles[i];
            for (int k = 0; k < c.things.Length; k++)
            {
                // Look k of category i is stored under "AI{i};{k}", for example "AI0;2" for the
                // third look of the first category.
                Assert.Equal(c.things[k].textureString, w.Prefs.GetString($"AI{i};{k}"));
                // The default of -1 tells a stored 0 from a missing key.
                Assert.Equal(0, w.Prefs.GetInt(c.type + k, -1));
            }

            Assert.Equal(c.things[0].textureString, w.Prefs.GetString(c.type));
            // Checks the material on the model too, since the preference alone would not show that
            // the look was applied.
            Assert.Equal(c.things[0].textureString, c.FirstRenderer!.Material!.ResourcePath);
        }
    }

    [Fact]
    public void A_later_launch_keeps_the_pool_the_owned_looks_and_the_equipped_one()
    {
        using var w = new LaunchWorld(dir);
        w.Prefs.SetInt(MenuManager.FirstStartKey, 1);
        // A marker value: if the pool were seeded again, it would be overwritten.
        w.Prefs.SetString("AI0;0", "kept");
        w.OpenMenu();
        ShopTitles paint = w.Menu.titles[0];
        w.Prefs.SetString(paint.type, paint.things[2].textureString);
        w.Prefs.SetInt(paint.type + 2, 1);
        w.OpenMenu();

        Assert.Equal("kept", w.Prefs.GetString("AI0;0"));
        // Fetched again because the reload built a new menu; the earlier object belongs to the old
        // one.
        paint = w.Menu.titles[0];
        Assert.Equal(paint.things[2].textureString, paint.FirstRenderer!.Material!.ResourcePath);
        Assert.Equal(1, w.Prefs.GetInt(paint.type + 2));
        // Missing ownership keys are filled with 0 on this launch too, but an existing one is
        // kept: look 2 stays at 1 while look 1 reads 0, not -1.
        Assert.Equal(0, w.Prefs.GetInt(paint.type + 1, -1));
    }
}
