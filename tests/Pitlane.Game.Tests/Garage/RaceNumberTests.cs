/*
 * Covers the race number from the garage editor to the karts. The editor has three slots, each
 * holding a digit or -1 for blank; buying joins them into a string, stores it under
 * RaceNumberManager.Key and copies it to the number labels. The menu tests seed money and number
 * through Menu, run one frame so the slots are filled, and then act through the editor's methods
 * or through clicks. The second class checks race karts, where computer karts draw a number and
 * the player's kart reads the stored one.
 */
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Tests.Menu;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.Garage;

public sealed class RaceNumberTests
{
    private static RaceNumberManager Editor(MenuWorld w) => w.Menu.raceNumberManager!;

    /// <summary>
    /// Shows the raw slot values, so a blank is visible as -1: "4,-1,2" is the number 42 with an
    /// empty middle slot.
    /// </summary>
    private static string Slots(RaceNumberManager n) => string.Join(",", n.raceNumber.Select(s => s.number));

    /// <summary>
    /// Writes the preferences in the callback given to MenuWorld, before the test runs its first
    /// frame. With stored left null the key stays unset, as on a fresh install.
    /// </summary>
    private static MenuWorld Menu(int money = 10000, string? stored = null) => new(rt =>
    {
        rt.Preferences.SetInt(MoneyManager.Key, money);
        if (stored != null) rt.Preferences.SetString(RaceNumberManager.Key, stored);
    });

    /// <summary>
    /// Counts objects whose toast label has exactly this text; an object without such a label fails
    /// the pattern and is skipped.
    /// </summary>
    private static int Toasts(MenuWorld w, string text) =>
        w.Runtime.Objects.Count(o => SSTools.Label(o) is { } l && l.Value == text);

    [Fact]
    public void A_fresh_install_stores_462_shows_it_on_the_slots_and_the_menu_kart()
    {
        using var w = Menu();
        w.Frames(1);
        RaceNumberManager n = Editor(w);

        Assert.Equal("462", w.Runtime.Preferences.GetString(RaceNumberManager.Key));
        Assert.Equal("4,6,2", Slots(n));
        Assert.Equal(new[] { "4", "6", "2" }, n.raceNumber.Select(s => s.text!.Value));
        Assert.All(n.raceNumberText, l => Assert.Equal("462", l.Value));
        Assert.Equal(CanvasSpace.World, n.frontCanvas!.Space);
    }

    [Fact]
    public void Up_and_down_cycle_a_slot_through_blank_and_the_digits()
    {
        using var w = Menu();
        w.Frames(1);
        RaceNumberManager n = Editor(w);
        RaceNumber slot = n.raceNumber[0];

        var up = new List<string>();
        // A slot has eleven states, ten digits and blank, so twelve presses go once round and one
        // step further, from 4 to 5.
        for (int i = 0; i < 12; i++)
        {
            n.arrowButtons(0);
            up.Add(slot.text!.Value);
        }

        // From 4: 5 ... 9, blank, 0, 1 ...
        Assert.Equal(new[] { "5", "6", "7", "8", "9", "", "0", "1", "2", "3", "4", "5" }, up);
        while (slot.number != 0) n.arrowButtons(1);
        // Going down from 0 reaches blank, kept as -1 and shown as empty text; one more step wraps
        // to 9.
        n.arrowButtons(1);
        Assert.Equal((-1, ""), (slot.number, slot.text!.Value));
        n.arrowButtons(1);
        Assert.Equal((9, "9"), (slot.number, slot.text!.Value));
        // Argument 0 steps up and 1 steps down. Another value leaves the slot as it is.
        n.arrowButtons(7);
        Assert.Equal(9, slot.number);
    }

    [Fact]
    public void Clicking_a_slot_moves_the_arrows_and_the_marker_over_it_and_the_arrows_step_that_slot()
    {
        using var w = Menu();
        w.Frames(1);
        RaceNumberManager n = Editor(w);
        w.Menu.GarageButton(1);
        w.Click(w.Refs.RaceNumberButton.Object);
        Assert.True(n.raceNumberObj!.ActiveInHierarchy);
        Assert.Equal(MenuPosition.RaceNumber, w.Menu.menuPosition);

        w.Click(n.raceNumber[2].side!);
        Assert.Equal(2, n.position);
        // Compared in pixels because local positions would depend on each element's parent.
        float slotX = w.Runtime.UI.PixelRectOf(n.raceNumber[2].side!).Center.X;
        Assert.Equal(slotX, w.Runtime.UI.PixelRectOf(n.arrows!).Center.X, 1);
        Assert.Equal(slotX, w.Runtime.UI.PixelRectOf(n.back!).Center.X, 1);

        // Slot 2 goes from 2 to 1 and the others keep their digits, so the arrows act on the
        // clicked slot.
        w.Click(n.arrows!.FindChild("Down Arrow")!);
        Assert.Equal("4,6,1", Slots(n));
    }

    [Fact]
    public void Buying_a_number_charges_once_stores_it_shows_it_and_closes_the_editor()
    {
        // Exactly the price, so the purchase must succeed and leave 0.
        using var w = Menu(money: 5000);
        w.Frames(1);
        RaceNumberManager n = Editor(w);
        n.raceNumberEdit();
        n.whichTextArea(1);
        // Slot 1 starts at 6: six steps down reach 0 and the seventh reaches blank.
        for (int i = 0; i < 7; i++) n.arrowButtons(1);
        Assert.Equal("4,-1,2", Slots(n));

        n.purchase(1);

        // The blank is dropped when the digits are joined, so 4, blank, 2 is stored as "42".
        Assert.Equal("42", w.Runtime.Preferences.GetString(RaceNumberManager.Key));
        Assert.Equal(0, w.Runtime.Preferences.GetInt(MoneyManager.Key));
        Assert.Equal("0 <sprite=0>", w.Refs.MoneyLabel.Value);
        Assert.All(n.raceNumberText, l => Assert.Equal("42", l.Value));
        Assert.Equal(1, w.Runtime.Audio.OneShots.Count(o => o.Clip == w.Refs.PurchaseClip));
        Assert.False(n.raceNumberObj!.ActiveSelf);
        Assert.Equal(MenuPosition.Garage, w.Menu.menuPosition);

        // The same number again: its own toast, no charge; then a new one with too little money.
        w.Runtime.Preferences.SetInt(MoneyManager.Key, 9000);
        // The slots still spell 42 and 9000 would cover the price, so the refusal can only come
        // from the number being unchanged.
        n.purchase(1);
        Assert.Equal(9000, w.Runtime.Preferences.GetInt(MoneyManager.Key));
        Assert.Equal(1, Toasts(w, RaceNumberManager.SameNumber));
        n.raceNumberEdit();
        // One step makes the number differ from the stored one, which leaves the balance, one
        // short of the price, as the reason for refusal.
        n.arrowButtons(0);
        w.Runtime.Preferences.SetInt(MoneyManager.Key, 4999);
        n.purchase(1);
        Assert.Equal(1, Toasts(w, MenuManager.NotEnoughMoney));
        Assert.Equal(4999, w.Runtime.Preferences.GetInt(MoneyManager.Key));
        Assert.Equal("42", w.Runtime.Preferences.GetString(RaceNumberManager.Key));
        // A purchase refused for lack of money closes the editor too.
        Assert.False(n.raceNumberObj!.ActiveSelf);
    }

    [Fact]
    public void Reopening_after_42_fills_the_first_two_slots_and_all_blank_stores_no_number()
    {
        using var w = Menu(stored: "42");
        w.Frames(1);
        RaceNumberManager n = Editor(w);
        // Slot 2 keeps what the scene gave it.
        Assert.Equal("4,2,-1", Slots(n));
        // Two steps up from blank give 0 and then 1. Opening the editor afterwards rewrites just
        // the two slots that "42" covers, so the 1 survives.
        n.whichTextArea(2);
        n.arrowButtons(0);
        n.arrowButtons(0);
        n.raceNumberEdit();
        Assert.Equal("4,2,1", Slots(n));

        foreach (int slot in new[] { 0, 1, 2 })
        {
            // Stepping up ends because every slot's cycle passes through -1.
            n.whichTextArea(slot);
            while (n.raceNumber[slot].number != -1) n.arrowButtons(0);
        }

        n.purchase(1);
        // Three blanks join to an empty string, which is accepted and stored as a purchase like
        // another number.
        Assert.Equal("", w.Runtime.Preferences.GetString(RaceNumberManager.Key));
        Assert.All(n.raceNumberText, l => Assert.Equal("", l.Value));
    }

    [Fact]
    public void The_back_command_closes_the_editor_without_buying()
    {
        using var w = Menu();
        w.Frames(1);
        RaceNumberManager n = Editor(w);
        w.Menu.GarageButton(1);
        n.raceNumberEdit();
        // Leaves a changed slot behind, so the stored "462" below shows that going back discards
        // the edit.
        n.arrowButtons(0);
        w.Refs.GoBack.GoBackFunc();

        Assert.False(n.raceNumberObj!.ActiveSelf);
        Assert.Equal(MenuPosition.Garage, w.Menu.menuPosition);
        Assert.Equal("462", w.Runtime.Preferences.GetString(RaceNumberManager.Key));
        Assert.Equal(10000, w.Runtime.Preferences.GetInt(MoneyManager.Key));

        // The editor's shade covers the back button; the card's own close goes back the same way.
        w.Click(w.Refs.RaceNumberButton.Object);
        Assert.True(n.raceNumberObj.ActiveSelf);
        w.Click(n.raceNumberObj.FindChild("Card")!.FindChild("Close Button")!);
        Assert.False(n.raceNumberObj.ActiveSelf);
        Assert.Equal(MenuPosition.Garage, w.Menu.menuPosition);
        Assert.Equal(10000, w.Runtime.Preferences.GetInt(MoneyManager.Key));
    }

    /// <summary>
    /// Each value fails differently: more digits than slots, a letter between digits, and a minus
    /// sign, even though -1 is what a blank slot holds.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("4a2")]
    [InlineData("-1")]
    public void A_stored_number_the_slots_cannot_show_is_logged_and_set_back_to_462(string stored)
    {
        using var w = Menu(stored: stored);
        w.Frames(1);

        Assert.Equal("462", w.Runtime.Preferences.GetString(RaceNumberManager.Key));
        Assert.Equal("4,6,2", Slots(Editor(w)));
        Assert.All(Editor(w).raceNumberText, l => Assert.Equal("462", l.Value));
        // The quotes are part of the searched text, so the message must name the whole stored
        // value.
        Assert.Equal(1, w.Log.Count(LogLevel.Warning, "\"" + stored + "\""));
    }
}

public sealed class KartRaceNumberTests
{
    [Fact]
    public void Computer_karts_draw_numbers_from_1_to_998_and_the_players_kart_shows_the_stored_one()
    {
        // The fixed seed makes the 60 draws below the same on each run.
        var rt = new Pitlane.Engine.Core.Runtime(new Pitlane.Engine.Core.RuntimeOptions { Seed = 3 });
        Content.Scenes.RegisterAll(rt);
        rt.Preferences.SetString(RaceNumberManager.Key, "42");
        var template = rt.Assets.LoadTemplate(Content.Karts.AIKartTemplate.Path)!;
        var karts = Enumerable.Range(0, 60).Select(_ => rt.Assets.Instantiate(template)).ToList();
        SceneObject player = rt.Assets.Instantiate(rt.Assets.LoadTemplate(Content.Karts.PlayerKartTemplate.Path)!);
        rt.Frame(0.02);

        // ToList runs the projection here, and with it the assertions inside, once per kart.
        var numbers = karts.Select(k => k.Get<RaceNumberManager>()!).Select(n =>
        {
            Assert.Equal(2, n.raceNumberText.Length);
            Assert.Equal(n.raceNumberText[0].Value, n.raceNumberText[1].Value);
            Assert.NotNull(n.nameCanvas);
            return int.Parse(n.raceNumberText[0].Value, System.Globalization.CultureInfo.InvariantCulture);
        }).ToList();
        Assert.All(numbers, v => Assert.InRange(v, 1, 998));
        // Repeats are allowed. Among 60 even draws from 998 numbers about two pairs would match,
        // so more than 50 distinct values leaves room while still catching karts that share a
        // draw.
        Assert.True(numbers.Distinct().Count() > 50);

        RaceNumberManager own = player.Get<RaceNumberManager>()!;
        Assert.All(own.raceNumberText, l => Assert.Equal("42", l.Value));
        // The name canvas is present on the computer karts and absent on the player's.
        Assert.Null(own.nameCanvas);
        Assert.Equal(CanvasSpace.World, own.rearCanvas!.Space);
    }
}
