/*
 * Checks how a control scheme is picked, stored and shown, where 0 is buttons, 1 the wheel and 2
 * tilt. Each test prepares a ConfigWorld with its preferences and remote configuration, adds a
 * ControlWay through Scheme and lets frames run. Scheme condenses the outcome into two strings,
 * Shown for the visible controls and Lit for the highlighted selector, which are compared with the
 * stored preference.
 */
using Pitlane.Engine;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Config;
using Pitlane.Game.Kart;
using Pitlane.Game.Tests.Config;

namespace Pitlane.Game.Tests.Kart;

public sealed class ControlSchemeTests
{
    private sealed class Scheme
    {
        public Scheme(ConfigWorld world, bool menu)
        {
            Object = world.Runtime.CreateObject("Controls");
            Way = Object.Add<ControlWay>();
            Way.isMenu = menu;
            Way.GasA = world.Runtime.CreateObject("Pedals");
            Way.GasB = world.Runtime.CreateObject("Tilt Pedals");
            Way.SteeringWheel = world.Runtime.CreateObject("Wheel");
            Way.Buttons = world.Runtime.CreateObject("Buttons");
            // Each selector is named after its index, so the names collected by Lit read as scheme
            // ids.
            Way.controlWayButtons = new Image?[] { Selector(world, "0"), Selector(world, "1"), Selector(world, "2") };
        }

        public SceneObject Object { get; }
        public ControlWay Way { get; }

        /// <summary>Which scheme's controls are shown: "buttons", "wheel", "tilt", or a mix when they disagree.</summary>
        public string Shown =>
            (Way.GasA!.ActiveSelf, Way.GasB!.ActiveSelf, Way.Buttons!.ActiveSelf, Way.SteeringWheel!.ActiveSelf) switch
            {
                (true, false, true, false) => "buttons",
                (true, false, false, true) => "wheel",
                (false, true, false, false) => "tilt",
                _ => "mixed",
            };

        /// <summary>
        /// Joins the names of all highlighted selectors: none gives an empty string and two would
        /// give something like "01", so comparing with one id also proves that the others are
        /// unlit.
        /// </summary>
        public string Lit => string.Concat(Way.controlWayButtons.Where(b => b!.Color == Way.clicked).Select(b => b!.Name));

        private static Image Selector(ConfigWorld world, string name) => world.Runtime.CreateObject(name).Add<Image>();
    }

    /// <summary>
    /// Fractions are cut toward zero before the range check: 2.7 becomes 2 and -0.5 becomes 0.
    /// Rounding the first or flooring the second would leave the range 0 to 2 and end at the
    /// default 1, as 3, -1 and a missing value do.
    /// </summary>
    [Theory]
    [InlineData("2.7", 2)]
    [InlineData("-0.5", 0)]
    [InlineData("0", 0)]
    [InlineData("3", 1)]
    [InlineData("-1", 1)]
    [InlineData(null, 1)]
    public void A_fresh_install_takes_the_remote_default_scheme_when_it_is_one(string? remote, int scheme)
    {
        using var world = new ConfigWorld(remoteConfig: remote is null ? null : "{ \"DefaultControlWay\": " + remote + " }");
        world.AddGameParameters();
        var s = new Scheme(world, menu: false);
        // After one frame the default is already stored and shown; the remote value replaces it
        // during the longer wait below.
        world.Frames(1);
        Assert.Equal(1, world.Runtime.Preferences.GetInt(ControlWay.PreferenceKey));
        Assert.Equal("wheel", s.Shown);

        world.Frames(250);
        Assert.Equal(scheme, world.Runtime.Preferences.GetInt(ControlWay.PreferenceKey));
        Assert.Equal(scheme, s.Way.way);
        Assert.Equal(new[] { "buttons", "wheel", "tilt" }[scheme], s.Shown);
        Assert.Equal(scheme.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Lit);
    }

    [Fact]
    public void A_stored_scheme_never_asks_remote_configuration_again()
    {
        using var world = new ConfigWorld(remoteConfig: "{ \"DefaultControlWay\": 2 }");
        world.AddGameParameters();
        world.Runtime.Preferences.SetInt(ControlWay.PreferenceKey, 0);
        var s = new Scheme(world, menu: false);
        // Waits as long as the fresh install test, so a remote value of 2 would have had time to
        // arrive.
        world.Frames(250);
        Assert.Equal(0, world.Runtime.Preferences.GetInt(ControlWay.PreferenceKey));
        Assert.Equal("buttons", s.Shown);
    }

    [Fact]
    public void The_menu_copy_stores_and_colours_a_choice_without_touching_any_controls()
    {
        using var world = new ConfigWorld();
        world.Runtime.Preferences.SetInt(ControlWay.PreferenceKey, 1);
        var s = new Scheme(world, menu: true);
        // The menu copy does not switch controls, so the wheel layout is made by hand. It must
        // still read "wheel" after tilt is chosen.
        s.Way.GasB!.SetActive(false);
        s.Way.Buttons!.SetActive(false);
        world.Frames(1);
        Assert.Equal("1", s.Lit);

        s.Way.setControlWay(2);
        Assert.Equal(2, world.Runtime.Preferences.GetInt(ControlWay.PreferenceKey));
        Assert.Equal("2", s.Lit);
        Assert.Equal("wheel", s.Shown);
        // The choice reaches the preference and the selectors, while this copy's own way field
        // stays at the default.
        Assert.Equal(ControlWay.DefaultWay, s.Way.way);
    }

    /// <summary>
    /// The ids just past either end of 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_scheme_that_does_not_exist_is_refused_and_said(int id)
    {
        using var world = new ConfigWorld();
        world.Runtime.Preferences.SetInt(ControlWay.PreferenceKey, 0);
        var s = new Scheme(world, menu: false);
        world.Frames(1);
        s.Way.setControlWay(id);
        Assert.Equal(0, world.Runtime.Preferences.GetInt(ControlWay.PreferenceKey));
        // The refused id leaves preference, highlight and controls on scheme 0, which differs from
        // the default of 1 and so also rules out a fallback to it.
        Assert.Equal("0", s.Lit);
        Assert.Equal("buttons", s.Shown);
        Assert.Contains(world.Warnings, w => w.Contains("Control scheme " + id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
