using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Cameras;

namespace Pitlane.Game.Frontend.Settings;

/// <summary>
/// The settings panel: sound, music, speed unit, traction control, steering sensitivity and graphics quality, kept in
/// the preference store and applied when the panel starts and whenever a control changes. The menu copy
/// (<see cref="isMenu"/>) sits behind the menu's settings button; the race copy sits on the player's kart, where the
/// same panel is the pause menu: opening it stops the race clock and silences the game, closing it resumes both, and
/// from it the player can go back to the menu or start the race again.
/// </summary>
public sealed class SettingsManager : Component
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string UnitKey = "Unit";
    public const string TcKey = "TC";
    public const string SensivityKey = KartController.SensitivityKey;
    public const string QualityKey = "quality";
    public const string VolumeTag = "Volume";
    public const string ComputerKartTag = "AIKart";
    public const string BackToMenuTrigger = "back_to_menu_settings";
    public const string MenuScene = "menu";
    public const float DefaultSensivity = KartController.DefaultSensitivity;

    /// <summary>The quality levels from which post-processing and HDR are on.</summary>
    public const int RichLevel = 2;

    public bool isMenu;
    public SceneObject? settingsObj;
    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public Toggle? tcToggle;
    public Slider? sensivitySlider;
    public bool musicIsOn;
    public Toggle?[] qualityToggles = Array.Empty<Toggle?>();
    public Toggle?[] unitToggles = Array.Empty<Toggle?>();
    public int unit;
    public Text? unitText;
    public CameraManager? cameraManager;
    public SceneObject? mipmapCamera;
    public SceneObject? mipmapUI;
    public BlurSource?[] blurSources = Array.Empty<BlurSource?>();
    public KartController? kartController;
    public Camera? camera;

    private bool warnedUnit, warnedQuality, warnedCameras, warnedVolume;

    // While the pause panel shows, the frozen race is seen only through its frosted copy: once that copy has been
    // drawn, the race's cameras rest until the resume, so a paused frame costs the panel and not the race as well.
    private long pausedAtFrame = -1;
    private readonly List<Camera> restingCameras = new();

    /// <summary>Whether the race's cameras are resting behind the open pause panel.</summary>
    public bool CamerasResting => restingCameras.Count > 0;

    private Engine.Prefs.PreferenceStore Prefs => Runtime.Preferences;

    /// <summary>Whether the panel is showing: in a race, whether the game is paused.</summary>
    public bool IsOpen => settingsObj is { ActiveSelf: true };

    protected override void Start()
    {
        if (!Prefs.HasKey(SoundKey))
        {
            Prefs.SetInt(SoundKey, 0);
            Prefs.SetInt(MusicKey, 0);
            Prefs.SetInt(UnitKey, 0);
        }

        if (!Prefs.HasKey(TcKey)) Prefs.SetInt(TcKey, 1);
        if (!Prefs.HasKey(SensivityKey)) Prefs.SetFloat(SensivityKey, DefaultSensivity);
        if (Prefs.IsDirty) Prefs.Save();

        switch (Prefs.GetInt(SoundKey))
        {
            case 0:
                soundToggle?.SetIsOnWithoutNotify(true);
                Runtime.Audio.MasterVolume = 1f;
                break;
            case -1:
                soundToggle?.SetIsOnWithoutNotify(false);
                Runtime.Audio.MasterVolume = 0f;
                break;
        }

        switch (Prefs.GetInt(MusicKey))
        {
            case 0: musicIsOn = true; break;
            case -1: musicIsOn = false; break;
        }

        musicToggle?.SetIsOnWithoutNotify(musicIsOn);
        sensivitySlider?.SetValueWithoutNotify(Prefs.GetFloat(SensivityKey));
        cameraManager = Get<CameraManager>();

        unit = Prefs.GetInt(UnitKey);
        Toggle? unitToggle = At(unitToggles, unit, "speed unit", ref warnedUnit);
        unitToggle?.SetIsOnWithoutNotify(true);

        bool tc = Prefs.GetInt(TcKey) == 1;
        tcToggle?.SetIsOnWithoutNotify(tc);
        ApplyTractionControl(tc);

        if (Prefs.HasKey(QualityKey)) Runtime.Quality.SetLevel(Prefs.GetInt(QualityKey));

        if (isMenu)
        {
            setResolutionOnly();
            return;
        }

        setQualityToggle();
        updateUnitText();
        foreach (BlurSource? source in blurSources)
        {
            if (source != null) source.Enabled = false;
        }
    }

    // Esc, P and the gamepad's Start open and close the pause panel, as the HUD's pause button does.
    protected override void FrameStep()
    {
        if (isMenu) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Engine.Input.Key.Escape) || input.GetKeyDown(Engine.Input.Key.P) || input.GetButtonDown(Engine.Input.GamepadButton.Start)) set();
        // The frame the panel opened drew the race and its frosted copy; from the next one the copy stands in for it.
        if (pausedAtFrame >= 0 && Runtime.Time.FrameCount > pausedAtFrame + 1 && IsOpen)
        {
            pausedAtFrame = -1;
            RestCameras();
        }
    }

    // ---- single settings ------------------------------------------------------------------------

    public void SetSound(bool stat)
    {
        if (!stat)
        {
            Prefs.SetInt(SoundKey, -1);
            Runtime.Audio.MasterVolume = 0f;
            return;
        }

        Prefs.SetInt(SoundKey, 0);
        // In a race the panel is open and the game paused and silent; closing it brings the sound back.
        if (isMenu) Runtime.Audio.MasterVolume = 1f;
    }

    public void SetMusic(bool stat)
    {
        Prefs.SetInt(MusicKey, stat ? 0 : -1);
        musicIsOn = stat;
    }

    public void setUnitToggle(int which)
    {
        unit = which;
        Prefs.SetInt(UnitKey, which);
        if (kartController != null) kartController.SpeedUnit = which;
        if (!isMenu) updateUnitText();
    }

    public void updateUnitText()
    {
        unit = Prefs.GetInt(UnitKey);
        if (unitText is null) return;
        if (unit == 0) unitText.Value = "KPH";
        else if (unit == 1) unitText.Value = "MPH";
    }

    public void setTCToggle(bool which)
    {
        Prefs.SetInt(TcKey, which ? 1 : 0);
        ApplyTractionControl(which);
    }

    public void setSensivity(float value)
    {
        Prefs.SetFloat(SensivityKey, value);
        if (kartController != null) kartController.sensivity = value;
    }

    // ---- quality ----------------------------------------------------------------------------------

    public void setQuality(int which)
    {
        // The player's own pick ends the menu's automatic search, which would otherwise step away from it.
        Get<AdaptQuality>()?.PlayerChose();
        Runtime.Quality.SetLevel(which);
        Prefs.SetInt(QualityKey, Runtime.Quality.Level);
        if (isMenu) setResolutionOnly();
        else setQualityThings();
    }

    /// <summary>Shows the stored level on the quality toggles and applies what follows from the engine's level.</summary>
    public void setQualityToggle()
    {
        int stored = Prefs.HasKey(QualityKey) ? Prefs.GetInt(QualityKey) : 0;
        At(qualityToggles, stored, "quality level", ref warnedQuality)?.SetIsOnWithoutNotify(true);
        if (isMenu) setResolutionOnly();
        else setQualityThings();
    }

    public void setQualityThings()
    {
        int q = Runtime.Quality.Level;
        bool rich = q >= RichLevel;
        bool firstTrack = GameData.track == 1;
        if (cameraManager is null)
        {
            if (!warnedCameras) Log.Warning($"Settings on '{Name}' found no CameraManager; the race cameras keep their effects.");
            warnedCameras = true;
        }
        else
        {
            for (int i = 0; i < cameraManager.cameras.Length && i < cameraManager.cameraComponents.Length; i++)
            {
                Camera? c = cameraManager.cameraComponents[i];
                if (c is null) continue;
                if (firstTrack) c.PostProcessing = rich;
                c.AllowHdr = rich;
            }
        }

        if (firstTrack)
        {
            PostProcessVolume? volume = Runtime.FindWithTag(VolumeTag)?.Get<PostProcessVolume>();
            if (volume != null) volume.Enabled = rich;
            else if (!warnedVolume)
            {
                Log.Warning($"Settings found no post-processing volume on an object tagged \"{VolumeTag}\"; the track is drawn without it.");
                warnedVolume = true;
            }
        }

        mipmapCamera?.SetActive(q > 0);
        mipmapUI?.SetActive(q > 0);
        setResolutionOnly();
    }

    /// <summary>Asks for the picture size of the quality level: 750, 825 or 900 high, as wide as the camera's aspect makes it.</summary>
    public void setResolutionOnly()
    {
        camera ??= Camera.Main(Runtime);
        float aspect = camera?.Aspect ?? Runtime.Render.WindowAspect;
        int height = ResolutionHeight(Runtime.Quality.Level);
        Runtime.Quality.SetResolution((int)(aspect * height), height, fullScreen: true);
    }

    public static int ResolutionHeight(int level) => level switch
    {
        0 => 750,
        1 => 825,
        _ => 900,
    };

    // ---- pause ----------------------------------------------------------------------------------

    /// <summary>Opens or closes the panel; in a race, pauses or resumes the game with it.</summary>
    public void set()
    {
        if (settingsObj is null) return;
        if (settingsObj.ActiveSelf)
        {
            if (!isMenu)
            {
                Runtime.Time.TimeScale = 1f;
                Runtime.Audio.MasterVolume = Prefs.GetInt(SoundKey) == 0 ? 1f : 0f;
            }

            settingsObj.SetActive(false);
            if (Prefs.IsDirty) Prefs.Save();
            if (isMenu) return;
            WakeCameras();
            foreach (BlurSource? source in blurSources)
            {
                if (source is null) continue;
                source.Release();
                source.Enabled = false;
            }

            return;
        }

        if (!isMenu)
        {
            Runtime.Audio.MasterVolume = 0f;
            Runtime.Time.TimeScale = 0f;
        }

        settingsObj.SetActive(true);
        if (isMenu) return;
        bool frosted = false;
        foreach (BlurSource? source in blurSources)
        {
            if (source is null) continue;
            source.Enabled = true;
            frosted = true;
        }

        // Without a frosted copy the race stays drawn behind the panel.
        if (frosted) pausedAtFrame = Runtime.Time.FrameCount;
    }

    /// <summary>Leaves the race for the menu; the interstitial shows over the menu and is not waited for.</summary>
    public void BackToMenu()
    {
        Runtime.Time.TimeScale = 1f;
        UnloadCosmetics();
        if (Prefs.IsDirty) Prefs.Save();
        AdManager.ShowInterstitialAd(BackToMenuTrigger, null);
        Runtime.LoadScene(MenuScene);
    }

    /// <summary>Starts the same race again, with every race setting kept.</summary>
    public void Retry()
    {
        Runtime.Time.TimeScale = 1f;
        if (Prefs.IsDirty) Prefs.Save();
        Runtime.LoadScene(GameData.SceneName(GameData.track));
    }

    // ---- helpers --------------------------------------------------------------------------------

    private void RestCameras()
    {
        if (cameraManager != null)
        {
            foreach (Camera? c in cameraManager.cameraComponents) Rest(c);
        }

        Rest(mipmapCamera?.Get<Camera>());
    }

    private void Rest(Camera? c)
    {
        if (c is null || !c.Enabled) return;
        c.Enabled = false;
        restingCameras.Add(c);
    }

    private void WakeCameras()
    {
        pausedAtFrame = -1;
        foreach (Camera c in restingCameras)
        {
            if (!c.IsDestroyed) c.Enabled = true;
        }

        restingCameras.Clear();
    }

    // The switch acts on the drive: on, the rear wheels' torque is cut while they spin and the rear is pressed down at
    // speed; off, the kart gets full torque whatever the grip and a lighter rear, so its tail steps out in corners.
    private void ApplyTractionControl(bool on)
    {
        if (kartController is null) return;
        float value = on ? 1f : 0f;
        kartController.m_TractionControl = value;
        CarController? car = kartController.Get<CarController>();
        if (car != null) car.m_TractionControl = value;
    }

    // A stored number outside the toggles would index past them: it is held to the nearest toggle and said once.
    private Toggle? At(Toggle?[] toggles, int index, string what, ref bool warned)
    {
        if (toggles.Length == 0) return null;
        int held = Math.Clamp(index, 0, toggles.Length - 1);
        if (held != index && !warned)
        {
            Log.Warning($"The stored {what} {index} has no toggle; showing {held}.");
            warned = true;
        }

        return toggles[held];
    }

    // The computer karts' cosmetic materials first, then the player's, so the menu starts with none of them loaded.
    private void UnloadCosmetics()
    {
        var karts = new List<SceneObject>();
        Runtime.FindAllWithTag(ComputerKartTag, karts);
        foreach (SceneObject kart in karts) kart.Get<LoadTexture>()?.UnloadTextures();
        Runtime.FindWithTag(KartController.KartTag)?.Get<LoadTexture>()?.UnloadTextures();
    }
}
