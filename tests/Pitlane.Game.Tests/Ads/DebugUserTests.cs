/*
 * Checks how a device is recognised as a debug device and which touch gestures open the mediation
 * debugger on it. The recognition tests put an advertising id source in ServiceHub, write a
 * "DebugUser" list into the remote configuration and read the outcome from GameParameters and the
 * log. The gesture tests set the debug flag by hand and feed touches or mouse input one frame at a
 * time. The id source is shared static state that AdWorld does not clear, so each test that sets
 * it resets it in a finally block.
 */
using System.Numerics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Logging;
using Pitlane.Game.Config;
using Pitlane.Services.Ads;

namespace Pitlane.Game.Tests.Ads;

/// <summary>Who is a debug device, and the two-finger swipe that opens the mediation debugger there.</summary>
public sealed class DebugUserTests
{
    /// <summary>
    /// A null id plays a lookup that fails with a reason; another id is returned as found.
    /// </summary>
    private sealed class StandInAdId(string? id) : IAdvertisingIdSource
    {
        /// <summary>
        /// Shows whether the lookup was made at all, since a match on the device id must come first
        /// and make it needless.
        /// </summary>
        public int Asked;

        public bool TryGetAdvertisingId(out string found, out string failure)
        {
            Asked++;
            found = id ?? "";
            failure = id is null ? "no advertising identifier here" : "";
            return id != null;
        }
    }

    [Theory]
    [InlineData("", "abc", "ad-1", false, 0, null)]
    [InlineData("x,abc,y", "abc", "ad-1", true, 0, DebugUserTestsLogs.Device)]
    [InlineData("x;ad-1;y", "abc", "ad-1", true, 1, DebugUserTestsLogs.AdId)]
    [InlineData("x;ad-2;y", "abc", "ad-1", false, 1, null)]
    [InlineData("x;ad-1;y", "abc", null, false, 1, DebugUserTestsLogs.Failure)]
    [InlineData("x;ad-1;y", "", "", false, 1, null)]
    public void The_remote_list_marks_the_device_by_its_id_or_else_its_advertising_id(
        string list, string deviceId, string? adId, bool debug, int asked, string? logged)
    {
        var source = new StandInAdId(adId);
        ServiceHub.AdvertisingId = source;
        try
        {
            using var world = new AdWorld(remoteConfig: $$"""{ "DebugUser": "{{list}}" }""", deviceId: deviceId);
            // A marker value: it must survive when no lookup is made or the lookup fails, and be
            // replaced by the id that a successful lookup finds.
            GameParameters.androidAdId = "earlier";
            world.OpenMenu();
            world.RunUntil(() => GameParameters.IsRemoteConfigInitialized, 5);
            world.Frames(1);
            Assert.Equal(debug, GameParameters.isDebugUser);
            Assert.Equal(asked, source.Asked);
            Assert.Equal(asked == 0 ? "earlier" : adId ?? "earlier", GameParameters.androidAdId);
            // Adds up both log levels so that a second or unexpected line fails the test; the
            // checks below then compare the text of the one line.
            int lines = world.Log.Count(LogLevel.Info, "[GameParameters] Debug user detected") + world.Log.Count(LogLevel.Warning, "[GameParameters]");
            Assert.Equal(logged is null ? 0 : 1, lines);
            if (logged == DebugUserTestsLogs.Device) Assert.Equal(1, world.Log.Count(LogLevel.Info, GameParameters.DebugUserDeviceLog + "abc"));
            if (logged == DebugUserTestsLogs.AdId) Assert.Equal(1, world.Log.Count(LogLevel.Info, GameParameters.DebugUserAdIdLog + "ad-1"));
            if (logged == DebugUserTestsLogs.Failure) Assert.Equal(1, world.Log.Count(LogLevel.Warning, GameParameters.AdIdFailureLog + "no advertising identifier here"));
        }
        finally
        {
            ServiceHub.AdvertisingId = null;
        }
    }

    [Fact]
    public void The_desktop_lookup_fails_with_its_reason()
    {
        ServiceHub.AdvertisingId = new DesktopAdvertisingIdSource();
        try
        {
            // The list names another device, so the device id does not match and the lookup has to
            // run.
            using var world = new AdWorld(remoteConfig: """{ "DebugUser": "someone-else" }""", deviceId: "abc");
            world.OpenMenu();
            world.RunUntil(() => GameParameters.IsRemoteConfigInitialized, 5);
            Assert.False(GameParameters.isDebugUser);
            Assert.Equal(1, world.Log.Count(LogLevel.Warning, GameParameters.AdIdFailureLog + DesktopAdvertisingIdSource.Failure));
        }
        finally
        {
            ServiceHub.AdvertisingId = null;
        }
    }

    // ---- the gesture ----

    private static Touch T(int finger, float x, float y, TouchPhase phase) => new(finger, new Vector2(x, y), Vector2.Zero, phase);

    private static AdWorld DebugDevice()
    {
        var world = new AdWorld().OpenMenu();
        // After the check that remote configuration's activation runs, which starts from "not a debug device".
        world.RunUntil(() => GameParameters.IsRemoteConfigInitialized, 5);
        world.Frames(1);
        GameParameters.isDebugUser = true;
        return world;
    }

    /// <summary>
    /// One call is one frame of a gesture: the touches are set first because the frame that follows
    /// reads them.
    /// </summary>
    private static void Frame(AdWorld world, params Touch[] touches)
    {
        world.Runtime.Input.SetTouches(touches);
        world.Frames(1);
    }

    /// <summary>Two fingers down together, moved by (dx1, dy1) and (dx2, dy2), then the first lifted.</summary>
    private static bool Swipe(float dx1, float dy1, float dx2, float dy2, int framesApart = 0)
    {
        using AdWorld world = DebugDevice();
        Frame(world, T(0, 100, 300, TouchPhase.Began));
        // The second finger lands framesApart + 1 frames after the first, so even 0 leaves one
        // frame, 1/64 s, between them.
        for (int i = 0; i < framesApart; i++) Frame(world, T(0, 100, 300, TouchPhase.Stationary));
        Frame(world, T(0, 100, 300, TouchPhase.Stationary), T(1, 100, 200, TouchPhase.Began));
        Frame(world, T(0, 100 + dx1 / 2, 300 + dy1 / 2, TouchPhase.Moved), T(1, 100 + dx2 / 2, 200 + dy2 / 2, TouchPhase.Moved));
        // The lift of the first finger is what gets the swipe judged, so both fingers must already
        // be at their full distance on this frame.
        Frame(world, T(0, 100 + dx1, 300 + dy1, TouchPhase.Ended), T(1, 100 + dx2, 200 + dy2, TouchPhase.Moved));
        return world.Local.DebuggerOpen;
    }

    /// <summary>
    /// The finger put down first must go more than 200 to the right and the second more than 100,
    /// each drifting less than 100 up or down. Exactly 200, or a drift of exactly 100, is refused,
    /// while 101 for the second finger with drifts of -99 and 99 passes.
    /// </summary>
    [Theory]
    [InlineData(250, 50, 150, 50, true)]
    [InlineData(200, 50, 150, 50, false)]
    [InlineData(250, 100, 150, 50, false)]
    [InlineData(250, 50, 150, 100, false)]
    [InlineData(250, -99, 101, 99, true)]
    [InlineData(250, 50, 100, 50, false)]
    [InlineData(-250, 50, -150, 50, false)]
    public void A_two_finger_swipe_right_opens_the_debugger_only_past_its_strict_limits(float dx1, float dy1, float dx2, float dy2, bool opens)
    {
        Assert.Equal(opens, Swipe(dx1, dy1, dx2, dy2));
    }

    [Fact]
    public void Fingers_put_down_0_3_seconds_apart_are_both_freed_and_nothing_opens()
    {
        // 20 frames of 1/64 s: 0.3125 s between the claims.
        Assert.False(Swipe(250, 0, 150, 0, framesApart: 19));
        // 11 still frames put 12 frames, 0.1875 s, between the claims, which is inside the limit.
        Assert.True(Swipe(250, 0, 150, 0, framesApart: 11));
    }

    [Fact]
    public void Two_fingers_held_still_keep_their_claims_until_one_lifts()
    {
        using AdWorld world = DebugDevice();
        Frame(world, T(0, 100, 300, TouchPhase.Began), T(1, 100, 200, TouchPhase.Began));
        // 60 frames are about 0.94 s, so the 0.3 s limit applies to the gap between the two
        // touches and not to how long they are held.
        for (int i = 0; i < 60; i++) Frame(world, T(0, 100, 300, TouchPhase.Stationary), T(1, 100, 200, TouchPhase.Stationary));
        // Still claimed from the start: a move and a lift now evaluate against the first positions.
        Frame(world, T(0, 400, 300, TouchPhase.Ended), T(1, 300, 200, TouchPhase.Moved));
        Assert.True(world.Local.DebuggerOpen);
        Assert.Equal(1, world.Log.Count(LogLevel.Info, GameParameters.DebuggerGestureLog));
    }

    [Fact]
    public void A_shift_drag_on_the_desktop_makes_the_two_fingers()
    {
        using AdWorld world = DebugDevice();
        InputState input = world.Runtime.Input;
        input.SetKey(Key.LeftShift, true);
        input.SetMousePosition(new Vector2(300, 400));
        input.SetMouseButton(0, true);
        world.Frames(1);
        Assert.Equal(2, input.TouchCount);
        // The second finger sits 100 below the mouse in y and moves along with it.
        Assert.Equal(new Vector2(300, 300), input.GetTouch(1).Position);
        // Shift matters only at the press: the pair lasts until the button is released, as the
        // count in the loop confirms.
        input.SetKey(Key.LeftShift, false);
        // The drag ends 260 to the right and 10 up, which takes both fingers past their limits of
        // 200 and 100.
        for (int x = 300; x <= 560; x += 20)
        {
            input.SetMousePosition(new Vector2(x, 410));
            world.Frames(1);
            Assert.Equal(2, input.TouchCount);
        }

        input.SetMouseButton(0, false);
        world.Frames(1);
        Assert.True(world.Local.DebuggerOpen);

        // Without Shift the mouse is one finger again, and one finger opens nothing.
        world.Local.CloseMediationDebugger();
        world.Frames(2);
        input.SetMousePosition(new Vector2(100, 400));
        input.SetMouseButton(0, true);
        world.Frames(1);
        Assert.Equal(1, input.TouchCount);
        // A move of 500 is far enough for either finger, so only the missing second one keeps the
        // debugger shut.
        input.SetMousePosition(new Vector2(600, 400));
        world.Frames(1);
        input.SetMouseButton(0, false);
        world.Frames(1);
        Assert.False(world.Local.DebuggerOpen);
    }

    [Fact]
    public void On_a_device_that_is_not_a_debug_device_the_swipe_does_nothing()
    {
        using var world = new AdWorld().OpenMenu();
        // The fingers go 300 and 200 to the right, past both limits, so distance is not what stops
        // the swipe.
        Frame(world, T(0, 100, 300, TouchPhase.Began), T(1, 100, 200, TouchPhase.Began));
        Frame(world, T(0, 400, 300, TouchPhase.Ended), T(1, 300, 200, TouchPhase.Ended));
        Assert.False(world.Local.DebuggerOpen);
    }
}

/// <summary>
/// Tags for the theory's rows, constant because attribute arguments must be. They choose which log
/// check runs and are not the logged texts themselves.
/// </summary>
internal static class DebugUserTestsLogs
{
    public const string Device = "device";
    public const string AdId = "adid";
    public const string Failure = "failure";
}
