using Pitlane.Game.Race;

namespace Pitlane.Game.Frontend.Services;

/// <summary>
/// The scene's way to the sign-in and leaderboards. The menu's copy signs the player in when the menu opens; any copy
/// posts the latest race's best lap and opens the leaderboard screen from its buttons, and after a successful sign-in
/// finishes what waited for it, or lets the track list reload the leaderboard times.
/// </summary>
public sealed class PlayServices : Component
{
    /// <summary>Best laps of 10 s or less (or none) are not posted.</summary>
    public const long ShortestPostedLap = 10001;

    /// <summary>The next successful sign-in opens the leaderboard screen once.</summary>
    public bool ShowLeaderboardBool;

    /// <summary>A post of the best lap waits for the sign-in.</summary>
    public bool PostLeaderboardBool;

    /// <summary>The menu's copy, which signs in on its first frame.</summary>
    public bool isMenu;

    /// <summary>The menu's track list, whose leaderboard times a sign-in reloads.</summary>
    public TrackSelection? trackSelection;

    private Action? loginHandler;

    protected override void Start()
    {
        if (isMenu && !GameServices.IsInitialized()) GameServices.Init();
    }

    protected override void OnEnable()
    {
        loginHandler ??= OnUserLoginSucceeded;
        GameServices.UserLoginSucceeded += loginHandler;
    }

    protected override void OnDisable()
    {
        if (loginHandler != null) GameServices.UserLoginSucceeded -= loginHandler;
    }

    /// <summary>The leaderboard button: opens the leaderboard screen; nothing happens while signed out.</summary>
    public void ShowLeaderboard() => GameServices.ShowLeaderboardUI();

    /// <summary>The post button: posts the best lap now, or signs in first and posts when that succeeds.</summary>
    public void PostScore()
    {
        if (!GameServices.IsInitialized())
        {
            PostLeaderboardBool = true;
            GameServices.Init();
            return;
        }

        PostBestLap();
    }

    /// <summary>Does only the first of: the waiting leaderboard screen, the waiting post, the track list's reload.</summary>
    public void OnUserLoginSucceeded()
    {
        if (ShowLeaderboardBool)
        {
            if (GameServices.IsInitialized()) GameServices.ShowLeaderboardUI();
            ShowLeaderboardBool = false;
        }
        else if (PostLeaderboardBool)
        {
            if (GameServices.IsInitialized()) PostBestLap();
            PostLeaderboardBool = false;
        }
        else
        {
            ReloadTrackList();
        }
    }

    /// <summary>The latest race's best lap to its track's leaderboard, when it is longer than 10 s and the track exists.</summary>
    public static void PostBestLap()
    {
        long best = BestLap.bestLapTime;
        if (best < ShortestPostedLap) return;
        int track = GameData.track;
        string[] ids = GameServices.trackLeaderboardIds;
        if (track < 1 || track > GameData.TrackCount || track > ids.Length) return;
        GameServices.ReportScore(best, ids[track - 1]);
    }

    private void ReloadTrackList()
    {
        if (trackSelection is { IsDestroyed: false } list && list.loadedTimeCount != 4) list.LoadLapTimes();
    }
}
