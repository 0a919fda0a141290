/*
 * Measures where menu parts land in real window pixels, for several window shapes. Sized builds a
 * menu with the wanted window, a test opens a page and lets it settle, and PixelRectOf gives the
 * rectangles to compare. AssertRowFits holds the shared rule for a row of buttons.
 */
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Menu;

namespace Pitlane.Game.Tests.Menu;

/// <summary>The menu's pages keep their parts whole and apart in the window shapes players use.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Two 16:9 windows, one at 5:4 and one square; the narrow ones force the rows to shrink.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 1920, 1080 }, { 900, 720 }, { 720, 720 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Page_titles_sit_below_the_money_panel_and_its_plus_button(int width, int height)
    {
        using var w = Sized(width, height);
        w.Click(w.Runtime.FindByName("Start Button")!);
        w.Frames(2);
        Rect plus = w.Runtime.UI.PixelRectOf(w.Refs.FreeMoneyButton.Object);
        Rect money = w.Runtime.UI.PixelRectOf(w.Refs.MoneyPanel);
        float bottom = MathF.Min(plus.Y, money.Y);
        // Pixels count up from the bottom: a title's top edge must be under the lower of the two.
        Rect mode = w.Runtime.UI.PixelRectOf(w.Refs.StartPanel.FindChild("Title")!);
        Assert.True(mode.Y + mode.Height <= bottom, $"mode title {mode} reaches up into {plus}/{money}");

        w.Click(w.Refs.GrandPrixButton.Object);
        w.Frames(2);
        Rect track = w.Runtime.UI.PixelRectOf(w.Refs.TrackListHost.FindChild("Title")!);
        Assert.True(track.Y + track.Height <= bottom, $"track title {track} reaches up into {plus}/{money}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_garage_buttons_stay_inside_the_window_and_apart(int width, int height)
    {
        using var w = Sized(width, height);
        w.Menu.GarageButton(1);
        // Waits just past the page slide, since rectangles taken during it would be off their
        // final place.
        w.Seconds(MenuTweens.Duration + 0.05);
        // The order must be left to right, because AssertRowFits compares each button only with
        // the one before it.
        Rect[] row = w.Refs.CategoryButtons.Select(b => b.Object)
            .Append(w.Refs.RaceNumberButton.Object).Append(w.Refs.MarketButton.Object)
            .Select(o => w.Runtime.UI.PixelRectOf(o)).ToArray();
        AssertRowFits(row, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_mode_cards_stay_inside_the_window_and_apart(int width, int height)
    {
        using var w = Sized(width, height);
        w.Click(w.Runtime.FindByName("Start Button")!);
        w.Seconds(MenuTweens.Duration + 0.05);
        Rect[] cards = new[] { w.Refs.CareerButton, w.Refs.GrandPrixButton, w.Refs.TimeTrialButton }
            .Select(b => w.Runtime.UI.PixelRectOf(b.Object)).ToArray();
        AssertRowFits(cards, width, height);
        // With room to spare they keep their size.
        float full = 480f * UISystem.CanvasOf(w.Refs.StartPanel)!.ScaleFactor;
        // Checks both directions. 1280 × 9 equals 720 × 16, so at 16:9 the cards must keep 480
        // canvas units; at 900 × 720 the width must differ from that by half a pixel or more.
        Assert.Equal(width * 9 >= height * 16, MathF.Abs(cards[0].Width - full) < 0.5f);
    }

    private static void AssertRowFits(Rect[] row, int width, int height)
    {
        var window = new Rect(0f, 0f, width, height);
        Assert.All(row, r => Assert.True(r.X >= 0f && r.X + r.Width <= window.Width && r.Y >= 0f && r.Y + r.Height <= window.Height, $"{r} outside {window}"));
        // Strictly less, so buttons that merely touch fail too.
        for (int i = 1; i < row.Length; i++) Assert.True(row[i - 1].X + row[i - 1].Width < row[i].X, $"{row[i - 1]} runs into {row[i]}");
    }

    private static MenuWorld Sized(int width, int height) => new(rt =>
    {
        rt.Render.WindowWidth = width;
        rt.Render.WindowHeight = height;
        // The aspect is a value of its own and must be set along with the size. The cast comes
        // before the division, or 900 / 720 would give 1 instead of 1.25.
        rt.Render.WindowAspect = (float)width / height;
    });
}
