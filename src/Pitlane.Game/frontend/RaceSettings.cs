using System.Globalization;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

namespace Pitlane.Game.Frontend;

/// <summary>
/// The grand prix setup panel: laps, karts and the computer drivers' difficulty, kept in the store across launches and
/// written straight into <see cref="GameData"/>, and the race's estimated duration on the chosen track.
/// </summary>
public sealed class RaceSettings : Component
{
    public const string LapKey = "Lap", PlayerKey = "Player", DifficultyKey = "Difficulty";

    /// <summary>The stepper of the laps.</summary>
    public const int LapStat = 0;

    /// <summary>The stepper of the karts.</summary>
    public const int PlayerStat = 1;

    public Text? lapText;
    public Text? driverText;
    public Text? difficultyText;
    public Text? timeText;
    public Slider? difficultySlider;

    protected override void Start()
    {
        PreferenceStore prefs = Runtime.Preferences;
        List<string>? corrected = null;
        if (ReadStoredInt(prefs, LapKey, GameData.minLap, GameData.maxLap, ref corrected) is { } lap) GameData.lap = lap;
        if (ReadStoredInt(prefs, PlayerKey, GameData.minPlayer, GameData.maxPlayer, ref corrected) is { } player) GameData.player = player;
        if (ReadStoredDifficulty(prefs, ref corrected) is { } d)
        {
            if (difficultyText != null) difficultyText.Value = Percent(d);
            difficultySlider?.SetValueWithoutNotify(d);
            GameData.difficulty = d;
        }

        if (corrected != null) Log.Warning("Race settings: the stored " + string.Join(", ", corrected) + ".");
        ShowCount(lapText, GameData.lap);
        ShowCount(driverText, GameData.player);
    }

    // Only the steppers write these keys, within their bounds; anything else came from a damaged or edited store, and
    // must not reach the grid as 0 laps or 9 karts.
    private static int? ReadStoredInt(PreferenceStore prefs, string key, int min, int max, ref List<string>? corrected)
    {
        if (!prefs.HasKey(key)) return null;
        const int notAnInt = int.MinValue;
        int v = prefs.GetInt(key, notAnInt);
        if (v == notAnInt)
        {
            (corrected ??= new()).Add($"\"{key}\" is not a whole number and was ignored");
            return null;
        }

        int clamped = Math.Clamp(v, min, max);
        if (clamped != v) (corrected ??= new()).Add(Invariant($"\"{key}\" {v} is outside {min} to {max} and was taken as {clamped}"));
        return clamped;
    }

    private static float? ReadStoredDifficulty(PreferenceStore prefs, ref List<string>? corrected)
    {
        if (!prefs.HasKey(DifficultyKey)) return null;
        float d = prefs.GetFloat(DifficultyKey, float.NaN);
        if (float.IsNaN(d))
        {
            (corrected ??= new()).Add($"\"{DifficultyKey}\" is not a number and was ignored");
            return null;
        }

        float clamped = Math.Clamp(d, 0f, 1f);
        if (clamped != d) (corrected ??= new()).Add(Invariant($"\"{DifficultyKey}\" {d} is outside 0 to 1 and was taken as {clamped}"));
        return clamped;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The raise button of a stepper: <see cref="LapStat"/> or <see cref="PlayerStat"/>.</summary>
    public void increaseValue(int stat)
    {
        if (stat == LapStat && GameData.lap < GameData.maxLap) SetLaps(GameData.lap + 1);
        else if (stat == PlayerStat && GameData.player < GameData.maxPlayer) SetKarts(GameData.player + 1);
    }

    /// <summary>The lower button of a stepper: <see cref="LapStat"/> or <see cref="PlayerStat"/>.</summary>
    public void decreaseValue(int stat)
    {
        if (stat == LapStat && GameData.minLap < GameData.lap) SetLaps(GameData.lap - 1);
        else if (stat == PlayerStat && GameData.minPlayer < GameData.player) SetKarts(GameData.player - 1);
    }

    private void SetLaps(int laps)
    {
        GameData.lap = laps;
        Runtime.Preferences.SetInt(LapKey, laps);
        ShowCount(lapText, laps);
        FormatTime(laps);
    }

    private void SetKarts(int karts)
    {
        GameData.player = karts;
        Runtime.Preferences.SetInt(PlayerKey, karts);
        ShowCount(driverText, karts);
    }

    /// <summary>The difficulty slider's change.</summary>
    public void setDifficulty(float value)
    {
        if (difficultyText != null) difficultyText.Value = Percent(value);
        difficultySlider?.SetValueWithoutNotify(value);
        GameData.difficulty = value;
        Runtime.Preferences.SetFloat(DifficultyKey, value);
    }

    /// <summary>Shows how long <paramref name="lap"/> laps take on the chosen track at its average lap time.</summary>
    public void FormatTime(float lap)
    {
        if (timeText != null) timeText.Value = DurationText(TrackData.AverageLapTimeOf(GameData.track) * lap);
    }

    /// <summary>"52 Second", "1 Minute 18 Second", "31 Minute": no plural, numbers in the general format.</summary>
    public static string DurationText(float total)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (total < 60f) return total.ToString(c) + " Second";
        int minutes = (int)(total / 60f);
        float rest = total - 60f * minutes;
        return rest != 0f
            ? minutes.ToString(c) + " Minute " + rest.ToString(c) + " Second"
            : minutes.ToString(c) + " Minute";
    }

    /// <summary>0.37 reads "37%".</summary>
    public static string Percent(float difficulty) => (difficulty * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Chooses the track of the next race.</summary>
    public void SelectTrack(int which) => GameData.track = which;

    /// <summary>Sets up a race without the panel (the tutorial's introductory race): <see cref="GameData"/> only, nothing stored.</summary>
    public static void SetRaceSettings(int lap, int player, int track, float difficulty, bool isIntroduction)
    {
        GameData.lap = lap;
        GameData.player = player;
        GameData.track = track;
        GameData.isIntroduction = isIntroduction;
        GameData.difficulty = difficulty;
    }

    private static void ShowCount(Text? label, int value)
    {
        if (label != null) label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
