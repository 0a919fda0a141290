/*
 * Runs the local game services with a real Runtime, from sign-in through a posted lap to the
 * leaderboard screen. Answers pass through a ServiceDispatcher and arrive on later frames, so each
 * request is followed by a few frames before its result is checked.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Laps;
using Pitlane.Services;
using Pitlane.Services.GameServices;

namespace Pitlane.Game.Tests.Services;

public sealed class LeaderboardScreenTests : IDisposable
{
    /// <summary>
    /// GameServices is static and would carry a platform or sign-in over to the next test. xUnit
    /// builds a new instance for each test, so the reset runs before and after every one.
    /// </summary>
    public LeaderboardScreenTests() => GameServices.ResetForTests();

    public void Dispose() => GameServices.ResetForTests();

    private static LocalGameServices SignedIn(Runtime runtime, params string[] overrides)
    {
        var dispatcher = new ServiceDispatcher(runtime);
        // Both latencies are set to 0 so that a sign-in or request is answered within a few frames
        // instead of after a simulated delay.
        GameServicesSettings settings = ServiceSettings.Load(null, overrides.Concat(new[] { "gameServices.latencySeconds=0", "gameServices.signInLatencySeconds=0" }).ToArray()).GameServices;
        LocalGameServices services = LeaderboardSetup.CreateLocal(runtime, dispatcher, null, settings);
        GameServices.Platform = services;
        GameServices.Init();
        Frames(runtime, 3);
        Assert.True(GameServices.IsInitialized());
        return services;
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++) runtime.Frame(1 / 60.0);
    }

    [Fact]
    public void A_lap_of_a_race_is_posted_and_then_shown_marked_on_the_leaderboard_screen()
    {
        using var world = new LapWorld(karts: 1, laps: 5, track: 3);
        LocalGameServices services = SignedIn(world.Runtime, "gameServices.playerName=Kim");
        Assert.Equal("Signed in as Kim", services.SignInMessage!.Message);

        world.Player.OnStartFinish();
        world.DriveLaps(0, 1);
        // The lap time is set by hand just before the line is crossed, so the posted score is
        // known: 33.4567 s is rounded to 33.457 and shown as 0:33:457.
        world.Player.lapTime = 33.4567f;
        world.Player.OnStartFinish();
        Frames(world.Runtime, 3);

        GameServices.ShowLeaderboardUI();
        Assert.False(services.Screen!.IsOpen); // the platform answers on a later frame
        Frames(world.Runtime, 2);
        Assert.True(services.Screen.IsOpen);
        Assert.True(world.Runtime.UI.Overlay.IsOpen(OverlayOrder.Leaderboard));

        // Tabs count from 0, so tab 2 is the board of track 3, where the lap was driven.
        services.Screen.ShowTab(2);
        var mine = Assert.Single(services.Screen.Shown, r => r.Mine);
        Assert.Equal(("Kim", "0:33:457"), (mine.Name, mine.Time));
        // The screen must show the whole ranked list of that board, not just the player's own row.
        Assert.Equal(services.RankedRows(GameServices.trackLeaderboardIds[2]).Count, services.Screen.Shown.Count);

        // Another tab has only the rivals, best first.
        services.Screen.ShowTab(0);
        Assert.DoesNotContain(services.Screen.Shown, r => r.Mine);
        Assert.Equal("1", services.Screen.Shown[0].Rank);

        // The key is held for one frame and released for the next, making one complete press;
        // closing must also take the screen off the overlay.
        world.Runtime.Input.SetKey(Key.Escape, true);
        Frames(world.Runtime, 1);
        world.Runtime.Input.SetKey(Key.Escape, false);
        Frames(world.Runtime, 1);
        Assert.False(services.Screen.IsOpen);
        Assert.False(world.Runtime.UI.Overlay.IsShowing);
    }

    [Fact]
    public void While_signed_out_the_screen_never_opens()
    {
        using var world = new LapWorld(karts: 1);
        var dispatcher = new ServiceDispatcher(world.Runtime);
        LocalGameServices services = LeaderboardSetup.CreateLocal(world.Runtime, dispatcher, null, new GameServicesSettings());
        GameServices.Platform = services;
        // The platform is installed but Init is never called, so nobody is signed in. Three frames
        // are more than the two in which the signed-in screen opens, so a late opening would be
        // caught.
        GameServices.ShowLeaderboardUI();
        Frames(world.Runtime, 3);
        Assert.False(services.Screen!.IsOpen);
    }
}
