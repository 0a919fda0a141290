using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Content.Settings;
using Pitlane.Game.Frontend.Settings;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Settings;

/// <summary>
/// The settings panel in either copy. The race copy is the real player kart on a bare scene of the given track number,
/// with an optional post-processing volume; the menu copy is the real settings card on a canvas beside a main camera.
/// Interstitial requests are recorded. The race configuration and the ad stand-in are process-wide, so they are put
/// back when the world is disposed.
/// </summary>
internal sealed class SettingsWorld : IDisposable
{
    public const string SceneName = "settings-fixture";
    public const float Dt = 0.02f;

    private readonly int savedTrack = GameData.track;

    public SettingsWorld(bool menu, int track = 1, bool volume = true, Action<Engine.Prefs.PreferenceStore>? stored = null)
    {
        GameData.track = track;
        AdManager.interstitialStandIn = (trigger, done) => Interstitials.Add((trigger, done));
        Log = new MemoryLogSink();
        Runtime = new Runtime();
        Content.Scenes.RegisterAll(Runtime);
        stored?.Invoke(Runtime.Preferences);
        Runtime.Scenes.Register(SceneName, rt =>
        {
            if (volume)
            {
                SceneObject v = rt.CreateObject("Volume");
                v.Tag = SettingsManager.VolumeTag;
                Volume = v.Add<PostProcessVolume>();
            }

            if (menu) BuildMenuCopy(rt);
            else Kart = rt.Assets.Instantiate(rt.Assets.LoadTemplate(PlayerKartTemplate.Path)!, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        });
    }

    public Runtime Runtime { get; }
    public MemoryLogSink Log { get; }
    public List<(string Trigger, Action? Done)> Interstitials { get; } = new();
    public SceneObject? Kart { get; private set; }
    public PostProcessVolume? Volume { get; private set; }
    public SettingsManager Settings { get; private set; } = null!;

    /// <summary>Change events heard on every toggle and the slider, besides the panel's own listeners.</summary>
    public int Events { get; private set; }

    public Engine.Prefs.PreferenceStore Prefs => Runtime.Preferences;

    public SettingsWorld Load()
    {
        Runtime.LoadSceneNow(SceneName);
        if (Kart != null) Settings = Kart.Get<SettingsManager>()!;
        foreach (Toggle? t in Settings.qualityToggles.Concat(Settings.unitToggles).Append(Settings.soundToggle).Append(Settings.musicToggle).Append(Settings.tcToggle))
        {
            t?.OnValueChanged.AddListener(_ => Events++);
        }

        Settings.sensivitySlider?.OnValueChanged.AddListener(_ => Events++);
        Frames(1);
        return this;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(Dt);
    }

    public void Dispose()
    {
        GameData.track = savedTrack;
        AdManager.interstitialStandIn = null;
        Log.Dispose();
    }

    private void BuildMenuCopy(Runtime rt)
    {
        SceneObject cam = rt.CreateObject("Menu Camera");
        cam.Tag = Camera.MainTag;
        cam.Add<Camera>();
        SceneObject canvas = rt.CreateObject("Canvas");
        canvas.Add<Canvas>().ReferenceResolution = new Vector2(1920f, 1080f);
        SceneObject host = rt.CreateObject("Settings", canvas);
        Settings = host.Add<SettingsManager>();
        Settings.isMenu = true;
        SettingsPanelBuilder.Build(rt, canvas, Settings, "SETTINGS", 900f, frosted: false);
        Settings.settingsObj!.SetActive(false);
    }
}
