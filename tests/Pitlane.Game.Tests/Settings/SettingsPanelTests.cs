/*
 * Checks SettingsManager in both of its copies, the race pause panel on the player kart and the
 * settings card of the menu, as SettingsWorld builds them. Stored preferences go in through the
 * world's callback before the load; a test then opens or closes the panel with set(), a key or a
 * click, and steps time with Frames. Results are read where they take effect: preferences, time
 * scale, master volume, cameras, quality and log. The world changes process-wide race and ad
 * state, so every test disposes it to put that back.
 */
using Pitlane.Engine;
using Pitlane.Engine.Input;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Frontend.Settings;
using Pitlane.Game.Kart;
using Pitlane.Game.Race.Cameras;

namespace Pitlane.Game.Tests.Settings;

public class SettingsPanelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_launch_stores_the_defaults_and_shows_them_without_firing_a_change(bool menu)
    {
        using var w = new SettingsWorld(menu).Load();
        // The fallback of 99 tells a stored 0 from a missing key. For Sound and Music 0 means on
        // and -1 means off, while for TC 1 means on.
        Assert.Equal(0, w.Prefs.GetInt("Sound", 99));
        Assert.Equal(0, w.Prefs.GetInt("Music", 99));
        Assert.Equal(0, w.Prefs.GetInt("Unit", 99));
        Assert.Equal(1, w.Prefs.GetInt("TC", 99));
        Assert.Equal(0.6f, w.Prefs.GetFloat("Sensivity"));
        Assert.False(w.Prefs.HasKey("quality"));
        // The world starts counting after the scene load and before its first frame, so a toggle
        // set with notification in that frame would show up here.
        Assert.Equal(0, w.Events);

        SettingsManager s = w.Settings;
        Assert.Equal(1f, w.Runtime.Audio.MasterVolume);
        Assert.True(s.soundToggle!.IsOn);
        Assert.True(s.musicIsOn);
        Assert.True(s.tcToggle!.IsOn);
        Assert.True(s.unitToggles[0]!.IsOn);
        Assert.Equal(0.6f, s.sensivitySlider!.Value, 5);
        Assert.Equal(QualitySettings.DefaultLevel, w.Runtime.Quality.Level);
        if (!menu)
        {
            // No stored level: the first toggle shows while the engine keeps its own.
            Assert.True(s.qualityToggles[0]!.IsOn);
            Assert.Equal("KPH", s.unitText!.Value);
            Assert.Equal(1f, s.kartController!.m_TractionControl);
            Assert.All(s.blurSources, b => Assert.False(b!.Enabled));
        }
    }

    [Fact]
    public void Pause_freezes_and_silences_the_race_and_resume_brings_both_back()
    {
        using var w = new SettingsWorld(menu: false).Load();
        SettingsManager s = w.Settings;
        s.set();
        Assert.True(s.IsOpen);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Assert.Equal(0f, w.Runtime.Audio.MasterVolume);
        Assert.All(s.blurSources, b => Assert.True(b!.Enabled));
        // The frosted backdrop blurs the rig that is shown.
        Assert.Same(s.blurSources[0], s.settingsObj!.Get<TranslucentPanel>()!.blurSource);

        double clock = w.Runtime.Time.TimeAsDouble;
        // At scale 1 these frames would add 20 x 0.02 = 0.4 s. At scale 0 the clock must not move
        // at all, hence the exact comparison.
        w.Frames(20);
        Assert.Equal(clock, w.Runtime.Time.TimeAsDouble);

        s.set();
        Assert.False(s.IsOpen);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(1f, w.Runtime.Audio.MasterVolume);
        Assert.All(s.blurSources, b =>
        {
            // Closing must both switch the blur off and release it, and release it just once.
            Assert.False(b!.Enabled);
            Assert.Equal(1, b.ReleaseCount);
        });
    }

    [Fact]
    public void Behind_the_open_pause_panel_the_race_cameras_rest_once_the_frosted_copy_is_drawn()
    {
        using var w = new SettingsWorld(menu: false, stored: p => p.SetInt("quality", 3)).Load();
        SettingsManager s = w.Settings;
        Camera[] race = w.Kart!.Get<CameraManager>()!.cameraComponents.Select(c => c!).ToArray();
        Camera mirror = s.mipmapCamera!.Get<Camera>()!;
        // Not every race camera needs to be enabled, so the resume has to restore this pattern and
        // not simply switch them all on. The check for a true one keeps the later comparisons from
        // passing on a rig that was dark all along.
        bool[] before = race.Select(c => c.Enabled).ToArray();
        Assert.Contains(true, before);
        Assert.True(mirror.Enabled);

        s.set();
        // The frame the panel opens still draws the race, for the copy.
        w.Frames(1);
        Assert.Equal(before, race.Select(c => c.Enabled));
        // The cameras may rest only after the backdrop has its copy of the race. Resting them
        // earlier would leave the blur nothing to show, which is why the source must be live
        // below.
        w.Frames(2);
        Assert.True(s.CamerasResting);
        Assert.All(race, c => Assert.False(c.Enabled));
        Assert.False(mirror.Enabled);
        Assert.True(s.blurSources[0]!.IsLive);

        s.set();
        Assert.False(s.CamerasResting);
        Assert.Equal(before, race.Select(c => c.Enabled));
        Assert.True(mirror.Enabled);

        // Opened and closed within a frame, nothing rests.
        s.set();
        s.set();
        // Three frames are as long as the cameras took to rest above, so a rest left pending by
        // the first set() would show here.
        w.Frames(3);
        Assert.Equal(before, race.Select(c => c.Enabled));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Esc_and_P_open_and_close_the_pause_panel(Key key)
    {
        using var w = new SettingsWorld(menu: false).Load();
        Press(w, () => w.Runtime.Input.SetKey(key, true), () => w.Runtime.Input.SetKey(key, false));
        Assert.True(w.Settings.IsOpen);
        Press(w, () => w.Runtime.Input.SetKey(key, true), () => w.Runtime.Input.SetKey(key, false));
        Assert.False(w.Settings.IsOpen);
    }

    [Fact]
    public void The_gamepad_start_button_and_the_hud_pause_button_open_the_pause_panel()
    {
        using var w = new SettingsWorld(menu: false).Load();
        Press(w, () => w.Runtime.Input.SetGamepadButton(GamepadButton.Start, true), () => w.Runtime.Input.SetGamepadButton(GamepadButton.Start, false));
        Assert.True(w.Settings.IsOpen);
        // The panel is closed by its own key, so the HUD button below starts from a closed panel
        // and its press must open it.
        w.Runtime.UI.Click(w.Settings.settingsObj!.FindChild("Card")!.FindChild("Resume")!);
        Assert.False(w.Settings.IsOpen);

        SceneObject pause = w.Kart!.FindChild("HUD")!.FindChild(PausePanel.PauseButtonName)!;
        w.Runtime.UI.Click(pause);
        Assert.True(w.Settings.IsOpen);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(900, 720)]
    [InlineData(720, 720)]
    [InlineData(2560, 1080)]
    public void The_rear_mirror_fills_its_frame_in_a_window_of_any_shape(int width, int height)
    {
        using var w = new SettingsWorld(menu: false).Load();
        w.Runtime.Render.WindowWidth = width;
        w.Runtime.Render.WindowHeight = height;
        // The aspect is a value of its own and has to be set to match the size. Without the cast,
        // 900 / 720 would be the integer 1 instead of 1.25.
        w.Runtime.Render.WindowAspect = width / (float)height;
        // The mirror's viewport follows the window when a frame runs, so it is read only after
        // one.
        w.Frames(1);
        Camera lens = w.Settings.mipmapCamera!.Get<Camera>()!;
        SceneObject frame = w.Settings.mipmapUI!;
        // The mirror's rectangle in pixels (y up) against the inner edges of the frame's four bars.
        var seen = new Rect(lens.Viewport.X * width, lens.Viewport.Y * height, lens.Viewport.Z * width, lens.Viewport.W * height);
        Rect top = w.Runtime.UI.PixelRectOf(frame.FindChild("Top")!), bottom = w.Runtime.UI.PixelRectOf(frame.FindChild("Bottom")!);
        Rect left = w.Runtime.UI.PixelRectOf(frame.FindChild("Left")!), right = w.Runtime.UI.PixelRectOf(frame.FindChild("Right")!);
        // The inner edge of the left bar is its right side, X + Width, and that of the right bar
        // is its X. Bottom and top work the same way with Y.
        Assert.Equal(left.X + left.Width, seen.X, 0.5f);
        Assert.Equal(right.X, seen.X + seen.Width, 0.5f);
        Assert.Equal(bottom.Y + bottom.Height, seen.Y, 0.5f);
        Assert.Equal(top.Y, seen.Y + seen.Height, 0.5f);
    }

    /// <summary>
    /// Holds the input for one frame and leaves it released for another, so that the next call is
    /// seen as a new press and not as the same key still held.
    /// </summary>
    private static void Press(SettingsWorld w, Action down, Action up)
    {
        down();
        w.Frames(1);
        up();
        w.Frames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sound_switched_off_at_start_stays_off_after_a_resume(bool menu)
    {
        using var w = new SettingsWorld(menu, stored: p => p.SetInt("Sound", -1)).Load();
        Assert.False(w.Settings.soundToggle!.IsOn);
        Assert.Equal(0f, w.Runtime.Audio.MasterVolume);
        // Opens and closes. The resume has to bring back the stored choice, here silence, and not
        // a fixed volume of 1.
        w.Settings.set();
        w.Settings.set();
        Assert.Equal(0f, w.Runtime.Audio.MasterVolume);
        Assert.Equal(0, w.Events);
    }

    [Theory]
    [InlineData(false, 0f)]   // the race is paused behind the panel: silent until the resume
    [InlineData(true, 1f)]    // in the menu the sound comes back at once
    public void Turning_the_sound_on_in_the_open_panel(bool menu, float volumeAtOnce)
    {
        using var w = new SettingsWorld(menu, stored: p => p.SetInt("Sound", -1)).Load();
        w.Settings.set();
        // The click turns the stored -1 into 0, which is on. Only the audible effect differs
        // between the copies until the panel closes.
        w.Runtime.UI.Click(w.Settings.soundToggle!.Object);
        Assert.Equal(0, w.Prefs.GetInt("Sound"));
        Assert.Equal(volumeAtOnce, w.Runtime.Audio.MasterVolume);
        w.Settings.set();
        Assert.Equal(1f, w.Runtime.Audio.MasterVolume);
    }

    [Fact]
    public void Back_to_menu_restarts_time_asks_for_the_ad_without_waiting_and_loads_the_menu()
    {
        using var w = new SettingsWorld(menu: false).Load();
        // Gives one computer kart and the player's kart a loaded cosmetic material each, under
        // separate paths, so that leaving the race has exactly two materials to unload.
        foreach ((string tag, string name) in new[] { ("AIKart", "computer"), ("Kart", "") })
        {
            SceneObject kart = tag == "Kart" ? w.Kart! : w.Runtime.CreateObject(name);
            kart.Tag = tag;
            string path = "Cosmetics/" + tag;
            w.Runtime.Assets.RegisterMaterial(path, () => new Material(path, Color.White));
            // A kart that already carries the component keeps it, since a second one on the same
            // object would blur what is being counted.
            var look = kart.Get<Frontend.Garage.LoadTexture>() ?? kart.Add<Frontend.Garage.LoadTexture>();
            look.titles = new[] { new Frontend.Garage.ShopTitles { resource = w.Runtime.Assets.LoadMaterial(path) } };
        }

        w.Settings.set();
        w.Settings.BackToMenu();
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(2, w.Runtime.Assets.UnloadCount);
        (string trigger, Action? done) = Assert.Single(w.Interstitials);
        Assert.Equal("back_to_menu_settings", trigger);
        // A null callback means that nothing waits for the ad to end, so the load of the menu
        // can't hang on it.
        Assert.Null(done);

        // BackToMenu only asks for the load; the scene changes in the next frame. Time must still
        // run after the change.
        w.Frames(1);
        Assert.Equal("menu", w.Runtime.ActiveSceneName);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Retry_starts_the_same_track_again_without_an_ad()
    {
        using var w = new SettingsWorld(menu: false, track: 3).Load();
        w.Settings.set();
        w.Settings.Retry();
        // Time has to run again before the reload, or the new race would begin frozen.
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Empty(w.Interstitials);
        // The track starts in this frame and may ask for its own ad, so the check for no ad at all
        // stands before it.
        w.Frames(1);
        Assert.Equal("karting3", w.Runtime.ActiveSceneName);
        // Only the race start asks for its own ad.
        Assert.All(w.Interstitials, a => Assert.StartsWith("game_start_", a.Trigger));
        Assert.Equal(3, Pitlane.Game.Race.GameData.track);
    }

    [Theory]
    [InlineData(0, 750)]
    [InlineData(1, 825)]
    [InlineData(2, 900)]
    [InlineData(5, 900)]
    public void The_picture_height_follows_the_quality_level_and_the_width_the_camera(int level, int height)
    {
        using var w = new SettingsWorld(menu: true).Load();
        // An aspect of 2 makes the expected width twice the height: level 1 gives 825 lines and 2
        // x 825 = 1650 columns. The height stops growing at 900, so levels 2 and 5 ask for the
        // same picture.
        w.Runtime.Render.WindowAspect = 2f;
        w.Settings.setQuality(level);
        ResolutionRequest r = w.Runtime.Quality.Resolution!.Value;
        Assert.Equal(new ResolutionRequest(2 * height, height, true), r);
        if (level == 1) Assert.Equal(1650, r.Width);
        Assert.Equal(level, w.Prefs.GetInt("quality"));
    }

    [Theory]
    [InlineData(1, 2, true, true)]
    [InlineData(1, 5, true, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(3, 2, false, true)]
    [InlineData(3, 0, false, false)]
    public void The_quality_level_switches_post_processing_on_the_first_track_and_hdr_everywhere(int track, int level, bool post, bool hdr)
    {
        // In these cases HDR comes on from level 2 on either track, while post-processing also
        // needs track 1. Level 2 on track 3 therefore expects HDR without post-processing.
        using var w = new SettingsWorld(menu: false, track: track, stored: p => p.SetInt("quality", level)).Load();
        CameraManager cameras = w.Kart!.Get<CameraManager>()!;
        Assert.NotEmpty(cameras.cameraComponents);
        Assert.All(cameras.cameraComponents, c =>
        {
            Assert.Equal(post, c!.PostProcessing);
            Assert.Equal(hdr, c.AllowHdr);
        });
        // On track 3 the volume stays enabled even though the cameras don't use it; only the first
        // track switches it with the level.
        Assert.Equal(track == 1 ? post : true, w.Volume!.Enabled);
        Assert.True(w.Settings.qualityToggles[level]!.IsOn);
        Assert.Equal(level, w.Runtime.Quality.Level);
        // Level 0 hides the rear mirror together with its frame, so that no empty frame is left on
        // the HUD.
        Assert.Equal(level > 0, w.Settings.mipmapCamera!.ActiveSelf);
        Assert.Equal(level > 0, w.Settings.mipmapUI!.ActiveSelf);

        // Crosses the threshold at run time. Track 1 at level 5 drops to 1 and loses
        // post-processing, track 1 at level 1 rises to 2 and gains it, and track 3 goes to 2 and
        // still has none.
        w.Settings.setQuality(track == 1 && post ? 1 : 2);
        Assert.Equal(track == 1 && !post, cameras.cameraComponents[0]!.PostProcessing);
    }

    [Theory]
    [InlineData("Unit", 7, 1)]
    [InlineData("Unit", -2, 0)]
    [InlineData("quality", 12, 5)]
    [InlineData("quality", -4, 0)]
    public void An_odd_stored_unit_or_level_shows_the_nearest_toggle_and_is_said_once(string key, int stored, int shown)
    {
        using var w = new SettingsWorld(menu: false, stored: p => { p.SetInt("Sound", 0); p.SetInt(key, stored); }).Load();
        Toggle?[] toggles = key == "Unit" ? w.Settings.unitToggles : w.Settings.qualityToggles;
        Assert.True(toggles[shown]!.IsOn);
        // Exactly one toggle may be on, so a clamped value must not leave a second one lit.
        Assert.Equal(1, toggles.Count(t => t!.IsOn));
        // Applies the level again to show that the warnings don't pile up. Messages are counted by
        // the stored number they contain: one in all for a unit, two for a level.
        w.Settings.setQualityToggle();
        Assert.Equal(key == "Unit" ? 1 : 2, w.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void A_first_track_without_a_volume_is_drawn_without_it_and_said_once()
    {
        using var w = new SettingsWorld(menu: false, volume: false, stored: p => p.SetInt("quality", 3)).Load();
        // A second change of level meets the missing volume again but must not repeat the warning.
        // The cameras still get post-processing.
        w.Settings.setQuality(4);
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("post-processing volume"));
        Assert.True(w.Kart!.Get<CameraManager>()!.cameraComponents[0]!.PostProcessing);
    }

    [Fact]
    public void A_race_copy_without_a_camera_manager_still_applies_the_rest()
    {
        // Load is not called here. The constructor has registered the scenes, and the test loads
        // its own bare one instead, so w.Settings stays unset and the component is looked up by
        // name.
        using var w = new SettingsWorld(menu: false);
        w.Runtime.Scenes.Register("bare", rt =>
        {
            SceneObject o = rt.CreateObject("Bare Kart");
            SettingsManager s = o.Add<SettingsManager>();
            s.mipmapCamera = rt.CreateObject("Mirror");
        });
        // Level 0 has a visible effect that needs no CameraManager: the mirror object goes
        // inactive. That shows the rest of the level was applied.
        w.Runtime.Preferences.SetInt("quality", 0);
        w.Runtime.LoadSceneNow("bare");
        w.Frames(1);
        SettingsManager settings = w.Runtime.FindByName("Bare Kart")!.Get<SettingsManager>()!;
        Assert.False(settings.mipmapCamera!.ActiveSelf);
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("CameraManager"));
    }

    [Fact]
    public void Steering_unit_and_traction_control_reach_the_kart_at_once()
    {
        using var w = new SettingsWorld(menu: false).Load();
        SettingsManager s = w.Settings;
        s.set();
        // Setting Value raises the change event, as a drag would, and the listener passes the
        // number on to both the kart and the preferences.
        s.sensivitySlider!.Value = 0.9f;
        Assert.Equal(0.9f, s.kartController!.sensivity, 5);
        Assert.Equal(0.9f, w.Prefs.GetFloat("Sensivity"), 5);

        w.Runtime.UI.Click(s.unitToggles[1]!.Object);
        Assert.Equal(1, w.Prefs.GetInt("Unit"));
        Assert.Equal(SpeedReadout.Mph, s.kartController.SpeedUnit);
        Assert.Equal("MPH", s.unitText!.Value);

        // Traction control starts on by default, so one click turns it off: 1 becomes 0 in the
        // preferences and on the kart.
        w.Runtime.UI.Click(s.tcToggle!.Object);
        Assert.Equal(0, w.Prefs.GetInt("TC"));
        Assert.Equal(0f, s.kartController.m_TractionControl);
        Assert.Equal(0f, w.Kart!.Get<CarController>()!.m_TractionControl);
    }

    [Fact]
    public void Music_is_stored_and_shown()
    {
        using var w = new SettingsWorld(menu: true, stored: p => { p.SetInt("Sound", 0); p.SetInt("Music", -1); }).Load();
        Assert.False(w.Settings.musicToggle!.IsOn);
        w.Settings.set();
        // Music was stored as -1, so the click switches it on and stores 0.
        w.Runtime.UI.Click(w.Settings.musicToggle.Object);
        Assert.Equal(0, w.Prefs.GetInt("Music"));
        Assert.True(w.Settings.musicIsOn);
    }
}
