using System.Globalization;

namespace Pitlane.Game.Frontend.Settings;

/// <summary>
/// Finds a graphics level the machine can hold while the player has never chosen one: every
/// <see cref="TimeIntervalToAdaptQualitySettings"/> seconds of game time it compares the mean frame rate with the two
/// thresholds and steps the level down or up, storing each change at once under "quality". It stops when the rate has
/// been steady for long enough, or when the level starts to swing (down, up, down), staying at the lower level, and
/// hands the level to the settings panel beside it.
/// </summary>
public sealed class AdaptQuality : Component
{
    public int numberOfDataPoints;
    public float currentAverageFps;
    public float TimeIntervalToAdaptQualitySettings = 10f;
    public float LowerFPSThreshold = 25f;
    public float UpperFPSThreshold = 40f;
    public int stability;
    public bool lastMovementWasDown;
    public int flickering;
    public int maxLevel = Engine.Rendering.QualitySettings.MaxLevel;
    public SettingsManager? settingsManager;

    protected override void Start()
    {
        if (Runtime.Preferences.HasKey(SettingsManager.QualityKey))
        {
            settingsManager?.setQualityToggle();
            Runtime.Destroy(this);
            return;
        }

        StartTask(AdaptQualityCode());
    }

    // The scaled frame time: a paused frame (0) makes the rate infinite and the mean undefined until the next check,
    // which then counts as steady.
    protected override void FrameStep() => UpdateCumulativeAverageFPS(1f / Runtime.Time.DeltaTime);

    public float UpdateCumulativeAverageFPS(float newFPS)
    {
        numberOfDataPoints++;
        currentAverageFps += (newFPS - currentAverageFps) / numberOfDataPoints;
        return currentAverageFps;
    }

    private IEnumerator<Wait> AdaptQualityCode()
    {
        while (true)
        {
            yield return Wait.Seconds(TimeIntervalToAdaptQualitySettings);
            Check();
        }
    }

    private void Check()
    {
        var quality = Runtime.Quality;
        float mean = currentAverageFps;
        Say("Current Average Framerate is: " + mean.ToString(CultureInfo.InvariantCulture));
        int level = quality.Level;
        if (mean < LowerFPSThreshold)
        {
            if (level > 0)
            {
                quality.DecreaseLevel();
                stability--;
                Store();
                if (!lastMovementWasDown) flickering++;
                lastMovementWasDown = true;
                Say("Reducing Quality Level, now " + quality.CurrentName);
                if (flickering > 1)
                {
                    Say(string.Format(CultureInfo.InvariantCulture, "Flickering detected, staying at {0} to stabilise.", quality.CurrentName));
                    Finish();
                }
            }
            else
            {
                stability++;
            }
        }
        else if (mean > UpperFPSThreshold && level != maxLevel && level < Engine.Rendering.QualitySettings.MaxLevel)
        {
            quality.IncreaseLevel();
            stability--;
            Store();
            if (lastMovementWasDown) flickering++;
            lastMovementWasDown = false;
            Say("Increasing Quality Level, now " + quality.CurrentName);
        }
        else
        {
            stability++;
        }

        if (stability > 3)
        {
            Say("Framerate is stable now, removing automatic adaptation.");
            Finish();
        }

        numberOfDataPoints = 0;
        currentAverageFps = 0f;
    }

    /// <summary>The player picked a level on the panel: the search ends at once and leaves their level alone.</summary>
    public void PlayerChose()
    {
        if (IsDestroyed) return;
        Say("A graphics level was chosen in the settings, removing automatic adaptation.");
        Runtime.Destroy(this);
    }

    // The removal takes effect at the end of the frame, so the rest of the check still runs.
    private void Finish()
    {
        Store();
        settingsManager?.setQualityToggle();
        Runtime.Destroy(this);
    }

    // Saved at once, so an adaptation cut short by the player leaving keeps the level it reached.
    private void Store()
    {
        Runtime.Preferences.SetInt(SettingsManager.QualityKey, Runtime.Quality.Level);
        Runtime.Preferences.Save();
    }

    private static void Say(string line)
    {
        if (BuildInfo.IsDevelopment) Log.Info(line);
    }
}
