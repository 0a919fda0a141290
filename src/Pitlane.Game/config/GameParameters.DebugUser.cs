/*
 * Links a check of remote text to a per-frame gesture tracker through the static isDebugUser flag.
 * CheckDebugUser decides the flag afresh on each call, and FrameStep returns at once while it is
 * false. The instance fields hold where and when each finger went down, and they last across
 * frames until the gesture is judged or dropped and FreeFingers releases both slots.
 */
using Pitlane.Engine.Input;
using Pitlane.Services.Ads;

namespace Pitlane.Game.Config;

/// <summary>
/// Debug devices: a device whose identifier, or else advertising identifier, appears in the remote text "DebugUser"
/// gets a two-finger swipe to the right that opens the ad service's mediation debugger. On the desktop a left-button
/// drag with Shift held makes the two fingers.
/// </summary>
public sealed partial class GameParameters
{
    public const string DebugUserDeviceLog = "[GameParameters] Debug user detected (deviceId): ";
    public const string DebugUserAdIdLog = "[GameParameters] Debug user detected (androidAdId): ";
    public const string AdIdFailureLog = "[GameParameters] Could not get the advertising identifier to check for a debug user: ";
    public const string DebuggerGestureLog = "[GameParameters] Two-finger swipe: opening the mediation debugger.";

    /// <summary>The latest debug-user check matched this device.</summary>
    public static bool isDebugUser;

    /// <summary>The advertising identifier found by the latest check that asked for it (also when empty).</summary>
    public static string? androidAdId;

    private Vector2 finger1StartPos, finger2StartPos;
    private float finger1StartTime, finger2StartTime;
    private bool finger1Active, finger2Active;
    private readonly float maxTimeDifference = 0.2f;
    /// <summary>
    /// Full distance for the first finger; the second needs only more than half of it, 100.
    /// </summary>
    private readonly float minSwipeDistance = 200f;
    private const float MaxVerticalDrift = 100f;

    static partial void CheckDebugUser(string debugUsers)
    {
        // Cleared first, so an empty list or a failed lookup leaves the flag false.
        isDebugUser = false;
        string deviceId = Runtime.HasCurrent ? Runtime.Current.DeviceUniqueIdentifier : "";
        if (string.IsNullOrEmpty(debugUsers)) return;
        // The length test matters because every string contains the empty string, so an empty
        // identifier would match any list.
        if (deviceId.Length > 0 && debugUsers.Contains(deviceId, StringComparison.Ordinal))
        {
            isDebugUser = true;
            Log.Info(DebugUserDeviceLog + deviceId);
            return;
        }

        try
        {
            // A missing source and a failed lookup both throw, so the one catch below logs either
            // and the flag stays false.
            IAdvertisingIdSource source = ServiceHub.AdvertisingId ?? throw new InvalidOperationException("no advertising identifier source is set up");
            if (!source.TryGetAdvertisingId(out string id, out string failure)) throw new InvalidOperationException(failure);
            androidAdId = id ?? "";
            if (androidAdId.Length > 0 && debugUsers.Contains(androidAdId, StringComparison.Ordinal))
            {
                isDebugUser = true;
                Log.Info(DebugUserAdIdLog + androidAdId);
            }
        }
        catch (Exception e)
        {
            Log.Warning(AdIdFailureLog + e.Message);
        }
    }

    /// <summary>Watches for the debugger gesture on a debug device; nothing at all otherwise.</summary>
    protected override void FrameStep()
    {
        if (!isDebugUser) return;
        InputState input = Runtime.Input;
        int count = input.TouchCount;
        if (!input.TouchSupported || count == 0) return;

        float now = Runtime.Time.Time;
        for (int i = 0; i < Math.Min(2, count); i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            if (!finger1Active)
            {
                (finger1StartPos, finger1StartTime, finger1Active) = (touch.Position, now, true);
            }
            else if (!finger2Active)
            {
                (finger2StartPos, finger2StartTime, finger2Active) = (touch.Position, now, true);
            }
        }

        if (!finger1Active || !finger2Active) return;
        // Starts 0.15 s apart pass; starts 0.3 s apart release both slots and need two new
        // touches.
        if (MathF.Abs(finger1StartTime - finger2StartTime) > maxTimeDifference)
        {
            FreeFingers();
            return;
        }

        Touch first = input.GetTouch(0);
        Vector2 p1 = first.Position;
        bool firstLifted = Lifted(first.Phase);
        Vector2 p2;
        if (count >= 2)
        {
            Touch second = input.GetTouch(1);
            p2 = second.Position;
            // With both fingers still down the swipe is not over, so the slots are kept for a
            // later frame.
            if (!firstLifted && !Lifted(second.Phase)) return;
        }
        else
        {
            // With one touch left, the second finger counts as unmoved: its travel of 0 fails the
            // distance test below, and the gesture ends.
            p2 = finger2StartPos;
        }

        // First finger from x 100 to 310 (210) and second from 100 to 210 (110) passes; exactly
        // 200 or 100 does not.
        if (p1.X - finger1StartPos.X > minSwipeDistance
            && MathF.Abs(p2.Y - finger2StartPos.Y) < MaxVerticalDrift
            && p2.X - finger2StartPos.X > minSwipeDistance * 0.5f
            && MathF.Abs(p1.Y - finger1StartPos.Y) < MaxVerticalDrift)
        {
            Log.Info(DebuggerGestureLog);
            ServiceHub.Ads?.ShowMediationDebugger();
        }

        // Runs whether or not the swipe passed, so one gesture opens the debugger at most once.
        FreeFingers();
    }

    /// <summary>
    /// A cancelled touch ends the gesture just as a lifted one does.
    /// </summary>
    private static bool Lifted(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    private void FreeFingers() => finger1Active = finger2Active = false;
}
