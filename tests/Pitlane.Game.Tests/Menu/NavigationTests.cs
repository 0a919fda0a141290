/*
 * Checks how the menu moves between its pages and out to a race. The current page is a float code
 * in menuPosition (0 main, 1 start panel, 2 garage, with fractions for the pages below them), and
 * the page objects are switched or slid separately, so the tests compare the code with what is
 * visible. Pages are opened through MenuManager and TransitionManager and left through GoBackFunc,
 * or by feeding Escape or the pad's B to the input. Triggers fired on the menu's animator are
 * recorded, which lets a test name the slide that was started.
 */
using System.Numerics;
using Pitlane.Engine.Input;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Menu;
using Pitlane.Engine.Logging;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Menu;

public sealed class NavigationTests
{
    /// <summary>
    /// Names the page a row really opens before the code is overwritten, and so which closing
    /// effect is checked afterwards.
    /// </summary>
    public enum Opened { None, StartPanel, Career, TrackList, Garage, Market }

    [Theory]
    // the code the back button finds, the code it leaves, what it closed
    [InlineData(1.3f, 1f, Opened.TrackList)]
    [InlineData(1.1f, 1f, Opened.Career)]
    [InlineData(1.2f, 1f, Opened.TrackList)]
    [InlineData(1.21f, 1.2f, Opened.None)]
    [InlineData(2.5f, 2f, Opened.Market)]
    [InlineData(1f, 0f, Opened.StartPanel)]
    [InlineData(2f, 0f, Opened.Garage)]
    [InlineData(0f, 0f, Opened.None)]
    [InlineData(1.25f, 1.25f, Opened.None)]
    [InlineData(2.45f, 2.45f, Opened.None)]
    public void Back_runs_the_close_of_the_open_page_and_nothing_for_other_codes(float at, float after, Opened open)
    {
        using var world = new MenuWorld();
        MenuManager menu = world.Menu;
        switch (open)
        {
            case Opened.StartPanel: menu.GameStartButton(1); break;
            case Opened.Career: world.Refs.TransitionManager.transation(0); break;
            // The track list opens for both race modes: mode 2 belongs to code 1.3 and mode 1 to
            // 1.2, so the call is picked from the code under test.
            case Opened.TrackList: world.Refs.TransitionManager.transation(at == 1.3f ? 2 : 1); break;
            case Opened.Garage: menu.GarageButton(1); break;
            case Opened.Market: menu.GarageButton(1); world.Refs.MarketManager.SetActiveMarket(true); break;
        }

        // The code is forced after the page has opened, which allows values no opening call here
        // produces, such as 1.25. The triggers are cleared next, so those left by the opening
        // cannot pass for ones fired by going back.
        menu.menuPosition = at;
        menu.anim!.ClearFiredTriggers();
        world.Refs.GoBack.GoBackFunc();

        Assert.Equal(after, menu.menuPosition);
        switch (open)
        {
            case Opened.StartPanel: Assert.Equal(new[] { "CloseButton" }, menu.anim.FiredTriggers); break;
            case Opened.Garage: Assert.Equal(new[] { "CloseGarageButton" }, menu.anim.FiredTriggers); break;
            case Opened.Career: Assert.False(world.Refs.CareerPanel.ActiveSelf); break;
            case Opened.TrackList: Assert.False(world.Refs.TrackListHost.ActiveSelf); break;
            case Opened.Market: Assert.False(world.Refs.MarketPanel.ActiveSelf); break;
            // Rows with nothing open expect no slide at all. Code 1.21 still steps back to 1.2,
            // while 0, 1.25 and 2.45 stay as they are.
            default: Assert.Empty(menu.anim.FiredTriggers); break;
        }
    }

    [Fact]
    public void Back_walks_from_the_race_setup_to_the_main_page()
    {
        using var world = new MenuWorld();
        MenuManager menu = world.Menu;
        menu.GameStartButton(1);
        world.Refs.TransitionManager.transation(1);
        // The track list opens the setup page when a track is chosen.
        world.Refs.RaceSetupHost.SetActive(true);
        // The page was switched on directly, so its code has to be set to match. From here the
        // presses go 1.21, 1.2, 1, 0.
        menu.menuPosition = MenuPosition.RaceSetup;

        world.Refs.GoBack.GoBackFunc();
        Assert.Equal(1.2f, menu.menuPosition);
        Assert.False(world.Refs.RaceSetupHost.ActiveSelf);
        Assert.True(world.Refs.TrackListHost.ActiveSelf);

        world.Refs.GoBack.GoBackFunc();
        Assert.Equal(1f, menu.menuPosition);
        Assert.False(world.Refs.TrackListHost.ActiveSelf);
        Assert.False(world.Refs.CareerPanel.ActiveSelf);

        world.Refs.GoBack.GoBackFunc();
        Assert.Equal(0f, menu.menuPosition);
        Assert.False(world.Refs.BackButton.ActiveSelf);
        Assert.True(world.Refs.TopButtons.ActiveSelf);

        // A further press on the main page must leave the code at 0 and not go below it.
        world.Refs.GoBack.GoBackFunc();
        Assert.Equal(0f, menu.menuPosition);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_garage_opens_with_a_back_button_or_for_the_tutorial_with_the_top_buttons(int stat, bool backShown)
    {
        using var world = new MenuWorld();
        // Argument 1 opens the garage with the back button, 0 opens it with the top buttons left
        // on, and 2 closes it.
        world.Menu.GarageButton(stat);

        Assert.Equal(2f, world.Menu.menuPosition);
        Assert.Equal(backShown, world.Refs.BackButton.ActiveSelf);
        Assert.Equal(!backShown, world.Refs.TopButtons.ActiveSelf);
        Assert.Equal("GarageButton", world.Menu.anim!.FiredTriggers[^1]);

        // Hidden by hand so that the check below proves closing the garage switches the money
        // panel on, and not merely that it was never off.
        world.Refs.MoneyPanel.SetActive(false);
        world.Menu.GarageButton(2);
        Assert.Equal(0f, world.Menu.menuPosition);
        Assert.True(world.Refs.MoneyPanel.ActiveSelf);
        Assert.True(world.Refs.TopButtons.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, 1.1f)]
    [InlineData(1, false, 1.2f)]
    [InlineData(2, true, 1.3f)]
    public void The_mode_choice_records_a_time_trial_and_opens_its_page(int mode, bool timeTrial, float code)
    {
        using var world = new MenuWorld();
        // Starts from the opposite value, so the assertion passes only if the mode choice writes
        // the flag itself, for false as well as for true.
        GameData.isTimeTrial = !timeTrial;
        world.Refs.TransitionManager.transation(mode);

        Assert.Equal(timeTrial, GameData.isTimeTrial);
        Assert.Equal(code, world.Menu.menuPosition);
        Assert.Equal(mode == 0, world.Refs.CareerPanel.ActiveSelf);
        Assert.Equal(mode != 0, world.Refs.TrackListHost.ActiveSelf);

        // From the career page on to the track list, still on the career's code.
        world.Refs.TransitionManager.next();
        Assert.True(world.Refs.TrackListHost.ActiveSelf);
        Assert.Equal(code, world.Menu.menuPosition);
    }

    [Fact]
    public void Starting_a_race_saves_and_then_loads_the_tracks_scene()
    {
        using var world = new MenuWorld();
        GameData.track = 3;
        // An unsaved change makes the store dirty. Finding it clean after StartRace proves the
        // save happened within that call, before the scene is replaced.
        world.Runtime.Preferences.SetInt("Lap", 3);
        Assert.True(world.Runtime.Preferences.IsDirty);

        world.Refs.TransitionManager.StartRace(true);

        Assert.False(world.Runtime.Preferences.IsDirty);
        Assert.True(GameData.isIntroduction);
        // StartRace only requests the scene: the menu is still active here and "karting3" takes
        // over during the next frame.
        Assert.Equal("menu", world.Runtime.ActiveSceneName);
        world.Frames(1);
        Assert.Equal("karting3", world.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_track_that_does_not_exist_is_logged_and_the_menu_stays(int track)
    {
        using var world = new MenuWorld();
        GameData.track = track;
        GameData.isIntroduction = false;

        // The track is checked before anything is recorded: the call passes true, yet
        // isIntroduction must still be false afterwards. Two frames give a wrongly requested load
        // time to show itself.
        world.Refs.TransitionManager.StartRace(true);
        world.Frames(2);

        Assert.Equal("menu", world.Runtime.ActiveSceneName);
        Assert.False(GameData.isIntroduction);
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "track " + track + ":"));
    }

    [Theory]
    // Esc or the pad's B on each page: where the menu ends up, and whether the game was asked to close.
    [InlineData(false, 1, 0f, false)]
    [InlineData(true, 1, 0f, false)]
    [InlineData(false, 0, 0f, true)]
    [InlineData(true, 0, 0f, false)]
    [InlineData(false, 2, 2f, false)]   // the tutorial's garage has no back button: nothing happens
    public void Escape_and_B_press_the_back_button_and_Escape_on_the_main_page_quits(bool pad, int page, float after, bool quits)
    {
        using var world = new MenuWorld();
        if (page == 1) world.Menu.GameStartButton(1);
        if (page == 2) world.Menu.GarageButton(0);
        // A baseline for the click sound: a larger id afterwards means a one-shot has played
        // since.
        long clicks = world.Runtime.Audio.LastOneShotId;

        // The key or button is held for one whole frame and released for the next, so the menu
        // sees a single press.
        if (pad) world.Runtime.Input.SetGamepadButton(GamepadButton.B, true);
        else world.Runtime.Input.SetKey(Key.Escape, true);
        world.Frames(1);
        if (pad) world.Runtime.Input.SetGamepadButton(GamepadButton.B, false);
        else world.Runtime.Input.SetKey(Key.Escape, false);
        world.Frames(1);

        Assert.Equal(after, world.Menu.menuPosition);
        Assert.Equal(quits, world.Runtime.QuitRequested);
        // Going back is the button's own press, click and all.
        Assert.Equal(page == 1, world.Runtime.Audio.LastOneShotId > clicks);
    }

    [Fact]
    public void A_panel_without_a_page_code_takes_Escape_before_the_menu_quits()
    {
        using var world = new MenuWorld();
        bool settingsOpen = true;
        // A key taker returns true to use up the press and false to pass it on. The first Escape
        // closes the pretend panel and goes no further; on the second the taker declines, so the
        // menu quits.
        world.Refs.GoBack.keyTakers.Add(() =>
        {
            if (!settingsOpen) return false;
            settingsOpen = false;
            return true;
        });

        for (int press = 0; press < 2; press++)
        {
            world.Runtime.Input.SetKey(Key.Escape, true);
            world.Frames(1);
            world.Runtime.Input.SetKey(Key.Escape, false);
            world.Frames(1);
            Assert.Equal(press == 1, world.Runtime.QuitRequested);
        }

        Assert.False(settingsOpen);
    }

    [Theory]
    // trigger, the page it brings to the middle, then its closing trigger
    [InlineData("StartButton", "Start Panel", "CloseButton")]
    [InlineData("GarageButton", "Garage Panel", "CloseGarageButton")]
    [InlineData("ShowButton", "Show Panel", "CloseShowButton")]
    public void Each_trigger_slides_its_page_in_and_its_closing_trigger_out_again(string open, string page, string close)
    {
        using var world = new MenuWorld();
        var pages = world.Refs.Pages;
        // Looks the rectangle up on each call, so positions read after a slide are current.
        UIRect Rect(string name) => pages.FindChild(name)!.Get<UIRect>()!;
        Vector2 start = Rect(page).AnchoredPosition;
        Vector2 mainStart = Rect("Main Menu").AnchoredPosition;
        Assert.NotEqual(Vector2.Zero, start);

        world.Menu.anim!.SetTrigger(open);
        // Half a second is meant to cover the whole slide, because the page has to stand exactly
        // at zero and not merely near it.
        world.Seconds(0.5);
        Assert.Equal(Vector2.Zero, Rect(page).AnchoredPosition);
        // Leaving the main page for a page of its own; a category opens inside the garage.
        Assert.Equal(page != "Show Panel", Rect("Main Menu").AnchoredPosition != mainStart);

        // Closing must bring the main page back to exactly where it began, while the other page
        // only has to leave the middle.
        world.Menu.anim.SetTrigger(close);
        world.Seconds(0.5);
        Assert.Equal(mainStart, Rect("Main Menu").AnchoredPosition);
        Assert.NotEqual(Vector2.Zero, Rect(page).AnchoredPosition);
        // The category row shares the garage with the show panel, so after each cycle it must
        // again stand where the scene placed it, with no leftover offset.
        Assert.Equal(MenuScene.CategoryRowPosition, pages.FindChild("Garage Panel")!.FindChild("Category Row")!.Get<UIRect>()!.AnchoredPosition);
    }
}
