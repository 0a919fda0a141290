using System.Globalization;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart;
using Pitlane.Game.Race.Cameras;

namespace Pitlane.Game.Race;

// The race end: the player has completed the last lap. The field is ranked once more, the reward paid into
// "Money", the result handed to the results scene, and the finish cameras take over.
public sealed partial class LapManager
{
    public const string MoneyKey = "Money";

    private static readonly string[] suitKeys = { "0;1", "1;1", "2;1" };
    private static readonly string[] helmetKeys = { "0;2", "1;2", "2;2" };

    private bool raceEnded;

    /// <summary>Whether the race end has run (it runs once per race).</summary>
    public bool RaceEnded => raceEnded;

    /// <summary>Ends the race on the player's last lap. A second call in the same race does nothing: the reward is paid once.</summary>
    public void gameFinished()
    {
        // Re-crossing the line backward and forward while the braked kart rolls on would otherwise pay twice.
        if (raceEnded || gameManager is { gameFinished: true }) return;
        raceEnded = true;
        if (gameManager != null) gameManager.gameFinished = true;

        qualifyDrivers();
        int count = driverStages.Count;
        int index = IndexOfStage(0);
        int result = index < 0 ? -1 : count - index;

        int bonus = Reward(GameData.player, result, GameData.track, GameData.lap, GameData.difficulty);
        var prefs = Runtime.Preferences;
        prefs.SetInt(MoneyKey, prefs.GetInt(MoneyKey) + bonus);
        // The reward must survive a crash or a kill before the next save.
        if (!prefs.Save()) Log.Warning($"The race reward of {bonus} was added to the money but could not be saved yet; it is saved with the next save.");
        FinishData.gameBonus = bonus;
        FinishData.result = result;

        SceneObject? playerKart = playerStats.Count > 0 ? playerStats[0].kart : null;
        Animator? animator = playerKart?.Get<KartController>()?.animator;
        if (animator != null)
        {
            animator.SetTrigger(IsGoodFinish(GameData.player, result) ? "GoodFinish" : "BadFinish");
            animator.SetTrigger("positionText");
        }

        playerKart?.Get<CameraManager>()?.ShowCam();
        StoreTopThreeLooks(count);
        UnloadKartLooks();
        lapCounter?.setLastResultText(result);
    }

    /// <summary>
    /// The money for a place: (average speed / 25) + (laps · 0.18 + 1) · (x · 86) · (difficulty + 1.15) in single
    /// precision, rounded half to even, with x = karts − place − 1 but at least 1.
    /// </summary>
    public static int Reward(int karts, int place, int track, int laps, float difficulty)
    {
        int x = karts - place - 1;
        if (x <= 0) x = 1;
        float a = TrackData.AverageSpeedOf(track) / 25f;
        float b = laps * 0.18f + 1f;
        float c = x * 86;
        float e = difficulty + 1.15f;
        float r = a + (b * c) * e;
        return (int)Math.Round((double)r, MidpointRounding.ToEven);
    }

    /// <summary>Small fields cheer any place but the last; from four karts on, the top three.</summary>
    public static bool IsGoodFinish(int karts, int place) => karts <= 3 ? place < karts : place <= 3;

    // The karts keep showing their cosmetics to the end; the results scene loads its own.
    private void UnloadKartLooks()
    {
        foreach (PlayerStat stat in playerStats) stat.kart?.Get<Frontend.Garage.LoadTexture>()?.UnloadTextures();
    }

    // The results scene dresses its podium figures in the first three karts' suits and helmets.
    private void StoreTopThreeLooks(int count)
    {
        var prefs = Runtime.Preferences;
        for (int k = 0; k < 3; k++)
        {
            int index = count - 1 - k;
            if (index < 0) break;
            SceneObject? kart = driverStages[index].kart;
            string[]? look = kart?.Get<ISuitHelmetSource>()?.GetSelectedAISuitHelmet();
            string suit = look is { Length: > 0 } ? look[0] ?? "" : "";
            string helmet = look is { Length: > 1 } ? look[1] ?? "" : "";
            Log.Info("Driver: " + k.ToString(CultureInfo.InvariantCulture));
            Log.Info("Suit: " + suit + " Helmet: " + helmet);
            prefs.SetString(suitKeys[k], suit);
            prefs.SetString(helmetKeys[k], helmet);
        }
    }
}

/// <summary>A kart's chosen cosmetics, as the results scene's podium figures wear them.</summary>
public interface ISuitHelmetSource
{
    /// <summary>The resource paths of the suit and the helmet chosen when the kart started; an empty text for a missing one.</summary>
    string[] GetSelectedAISuitHelmet();
}
