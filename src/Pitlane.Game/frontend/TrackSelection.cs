namespace Pitlane.Game.Frontend;

/// <summary>
/// The track list's component. Only the call the start page makes exists yet; the track list fills in the rest
/// (unlocking, best laps, the leaderboard times).
/// </summary>
public sealed class TrackSelection : Component
{
    /// <summary>Asks the leaderboards for the lap times the track list shows. Nothing to load yet.</summary>
    public void LoadLapTimes()
    {
    }
}
