/*
 * Exercises the settings panel inside the real menu scene, so that wiring, layering and quality
 * adaption are tested together. Each test makes a MenuWorld, runs two frames, and then finds the
 * SettingsManager through the scene's references or by a component search. Presses go through the
 * UI's Click, and their effect is read back from the preferences, the quality state and the panel
 * itself.
 */
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Frontend.Settings;
using Pitlane.Game.Kart;
using Pitlane.Game.Tests.Menu;

namespace Pitlane.Game.Tests.Settings;

public class MenuSettingsTests
{
    [Fact]
    public void The_settings_button_opens_the_menu_panel_whose_scheme_keys_store_a_scheme_and_close_button_closes_it()
    {
        using var w = new MenuWorld();
        w.Frames(2);
        SettingsManager settings = w.Refs.Managers.FindChild(SettingsPanel.HostName)!.Get<SettingsManager>()!;
        Assert.True(settings.isMenu);
        Assert.False(settings.IsOpen);
        // The menu asks for the picture size of the level in force at once.
        Assert.Equal(900, w.Runtime.Quality.Resolution!.Value.Height);

        w.Runtime.UI.Click(w.Refs.SettingsButton.Object);
        Assert.True(settings.IsOpen);
        // The menu panel leaves time running, unlike the race copy, which stops it at 0.
        Assert.Equal(1f, w.Runtime.Time.TimeScale);

        SceneObject card = settings.settingsObj!.FindChild("Card")!;
        // The key's object is named after the scheme it stores, so pressing "2" must write 2.
        w.Runtime.UI.Click(card.FindChild("2")!);
        Assert.Equal(2, w.Runtime.Preferences.GetInt(ControlWay.PreferenceKey));

        w.Runtime.UI.Click(card.FindChild("Close")!);
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void The_open_panel_lies_over_the_dialog_box_so_its_keys_under_the_speech_still_take_a_press()
    {
        using var w = new MenuWorld();
        w.Frames(2);
        SettingsManager settings = w.Runtime.FindComponent<SettingsManager>()!;
        w.Runtime.UI.Click(w.Refs.SettingsButton.Object);
        // The dialog is opened after the panel, so the panel can't win merely by having been
        // opened last.
        Pitlane.Game.UI.DialogManager.ShowDialog("Welcome to the team!", 0f, "Next", null);
        w.Frames(2);

        SceneObject close = settings.settingsObj!.FindChild("Card")!.FindChild("Close")!;
        System.Numerics.Vector2 centre = w.Runtime.UI.PixelRectOf(close).Center;
        // The speech panel spans the bottom of the screen, where the panel's Close button is.
        Assert.True(w.Runtime.UI.PixelRectOf(Pitlane.Game.UI.DialogManager.Instance!.dialogPanel!).Contains(centre));
        Assert.Same(close, w.Runtime.UI.HandlerAt(centre));
    }

    [Fact]
    public void The_menu_adapts_the_quality_only_while_no_level_is_stored()
    {
        using (var fresh = new MenuWorld())
        {
            fresh.Frames(2);
            Assert.NotNull(fresh.Runtime.FindComponent<AdaptQuality>());
        }

        // The level is stored before the menu is built. A stored choice must survive, so nothing
        // may be there that adapts it.
        using var stored = new MenuWorld(rt => rt.Preferences.SetInt("quality", 4));
        stored.Frames(2);
        Assert.Null(stored.Runtime.FindComponent<AdaptQuality>());
        Assert.Equal(4, stored.Runtime.Quality.Level);
        SettingsManager settings = stored.Runtime.FindComponent<SettingsManager>()!;
        Assert.True(settings.qualityToggles[4]!.IsOn);
        Assert.Equal(QualitySettings.Levels.Count, settings.qualityToggles.Length);
    }
}
