using Pitlane.Engine.Prefs;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;
using Pitlane.Game.UI;

namespace Pitlane.Game.Frontend;

/// <summary>
/// The track list: which tracks are unlocked (the last one always; the others are bought), the player's best lap and
/// the leaderboard's time and name on each card, and the choice of a track, which starts a time trial at once or
/// opens the grand prix setup.
/// </summary>
public sealed class TrackSelection : Component
{
    public const string TrackKeyPrefix = "Track";
    public const string LegacyBestLapKey = "BestLap";
    public const string NotEnoughMoney = "You don't have enough money to buy this circuit!";

    /// <summary>The track every player has from the first start.</summary>
    public const int FreeTrack = 4;

    public TransitionManager? transitionManager;
    public MenuManager? menuManager;

    /// <summary>One per track (index track minus one), shown while the track is locked.</summary>
    public SceneObject?[] LockImages = Array.Empty<SceneObject?>();

    public MoneyManager? moneyManager;

    /// <summary>Price of each track (index track minus one); the free track's is never asked for.</summary>
    public int[] mapPrices = Array.Empty<int>();

    /// <summary>The leaderboard's lap time of each track.</summary>
    public Text?[] bestLapTexts = Array.Empty<Text?>();

    /// <summary>The player's stored best lap of each track.</summary>
    public Text?[] personalBestTexts = Array.Empty<Text?>();

    /// <summary>The name of the player who set the leaderboard's time of each track.</summary>
    public Text?[] bestLapNameTexts = Array.Empty<Text?>();

    public RaceSettings? raceSettings;

    /// <summary>Leaderboard names shown since the menu opened; at four, the leaderboards are not asked again.</summary>
    public int loadedTimeCount;

    public static string TrackKey(int track) => TrackKeyPrefix + track.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        PreferenceStore prefs = Runtime.Preferences;
        string firstBestLap = LapCounter.BestLapKey(1);
        // Earlier versions kept one best lap under a single key; it was the first track's.
        if (prefs.HasKey(LegacyBestLapKey) && !prefs.HasKey(firstBestLap)) prefs.SetFloat(firstBestLap, prefs.GetFloat(LegacyBestLapKey));
        if (prefs.GetInt(TrackKey(FreeTrack)) != 1) prefs.SetInt(TrackKey(FreeTrack), 1);
        for (int t = 1; t <= LockImages.Length; t++)
        {
            if (!IsUnlocked(prefs, t)) LockImages[t - 1]?.SetActive(true);
        }

        LoadLocalLapTimes();
    }

    private static bool IsUnlocked(PreferenceStore prefs, int track) => prefs.GetInt(TrackKey(track)) == 1;

    /// <summary>Shows the stored best laps; a track without one keeps its label as it is.</summary>
    public void LoadLocalLapTimes()
    {
        PreferenceStore prefs = Runtime.Preferences;
        for (int t = 1; t <= personalBestTexts.Length; t++)
        {
            string key = LapCounter.BestLapKey(t);
            if (prefs.HasKey(key) && personalBestTexts[t - 1] is { } label) label.Value = FormatTime(prefs.GetFloat(key));
        }
    }

    /// <summary>
    /// Minutes, seconds and milliseconds, as the lap timer shows them: rounded to the millisecond, so 0.9996 s reads
    /// 0:01:000, never 0:00:1000.
    /// </summary>
    public static string FormatTime(float time) => LapCounter.FormatTime(time);

    /// <summary>Asks every track's leaderboard for its row, until four names have been shown.</summary>
    public void LoadLapTimes()
    {
        if (loadedTimeCount == 4) return;
        string[] ids = GameServices.trackLeaderboardIds;
        for (int t = 0; t < GameData.TrackCount && t < ids.Length; t++) getLap(ids[t]);
    }

    public void getLap(string leaderboard) =>
        GameServices.LoadScores(leaderboard, -1, 1, TimeScope.AllTime, UserScope.Global, OnScoresLoaded);

    /// <summary>A leaderboard's reply: its first row's time, then a request for the name of who set it.</summary>
    public void OnScoresLoaded(string leaderboardName, LeaderboardScore[]? scores)
    {
        // Replies can come after the menu has gone, with its labels.
        if (IsDestroyed || scores is null || scores.Length == 0) return;
        int track = Array.IndexOf(GameServices.trackLeaderboardIds, leaderboardName) + 1;
        if (track < 1 || track > GameData.TrackCount) return;
        LeaderboardScore row = scores[0];
        if (Label(bestLapTexts, track) is { } time) time.Value = FormatTime((float)row.value * 0.001f);
        GameServices.LoadUsers(new[] { row.userID }, track switch
        {
            1 => DisplayLeaderboardEntries1,
            2 => DisplayLeaderboardEntries2,
            3 => DisplayLeaderboardEntries3,
            _ => DisplayLeaderboardEntries4,
        });
    }

    public void DisplayLeaderboardEntries1(UserProfile[]? profiles) => DisplayLeaderboardEntries(1, profiles);
    public void DisplayLeaderboardEntries2(UserProfile[]? profiles) => DisplayLeaderboardEntries(2, profiles);
    public void DisplayLeaderboardEntries3(UserProfile[]? profiles) => DisplayLeaderboardEntries(3, profiles);
    public void DisplayLeaderboardEntries4(UserProfile[]? profiles) => DisplayLeaderboardEntries(4, profiles);

    private void DisplayLeaderboardEntries(int track, UserProfile[]? profiles)
    {
        if (IsDestroyed || profiles is null || profiles.Length == 0) return;
        if (Label(bestLapNameTexts, track) is { } name) name.Value = profiles[0].userName;
        // Overlapping replies all count: past four the count never equals four again, and every later opening asks anew.
        loadedTimeCount++;
    }

    private static Text? Label(Text?[] labels, int track) => track <= labels.Length ? labels[track - 1] : null;

    /// <summary>
    /// A track card's button: buys a locked track (it is then pressed again to race), or chooses an unlocked one, which
    /// starts a time trial at once or opens the grand prix setup.
    /// </summary>
    public void SelectTrack(int track)
    {
        if (track < 1 || track > GameData.TrackCount)
        {
            Log.Error($"There is no track {track} to choose; tracks are 1 to {GameData.TrackCount}.");
            return;
        }

        PreferenceStore prefs = Runtime.Preferences;
        if (!IsUnlocked(prefs, track))
        {
            Buy(prefs, track);
            return;
        }

        GameData.track = track;
        if (GameData.isTimeTrial)
        {
            transitionManager?.StartRace(false);
        }
        else
        {
            transitionManager?.TrackSelect?.SetActive(false);
            transitionManager?.GrandPrixSelect?.SetActive(true);
            raceSettings?.FormatTime(GameData.lap);
        }

        if (menuManager != null) menuManager.menuPosition = MenuPosition.RaceSetup;
    }

    private void Buy(PreferenceStore prefs, int track)
    {
        int price = track <= mapPrices.Length ? mapPrices[track - 1] : 0;
        if (prefs.GetInt(MoneyManager.Key) < price)
        {
            SSTools.ShowMessage(NotEnoughMoney, SSTools.Position.bottom, SSTools.Time.oneSecond);
            return;
        }

        prefs.SetInt(TrackKey(track), 1);
        prefs.SetInt(MoneyManager.Key, prefs.GetInt(MoneyManager.Key) - price);
        moneyManager?.updateMoney();
        if (track <= LockImages.Length) LockImages[track - 1]?.SetActive(false);
        prefs.Save();
    }
}
