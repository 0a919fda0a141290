/*
 * Shows the local leaderboards and lets the player switch between them. A request raised by the
 * services reaches Open, which builds the fixed frame (tabs, headers, close button) if no screen
 * is up and then hands over to ShowTab. ShowTab marks the chosen tab and has FillRows replace the
 * row objects below it. The screen, the rows' parent and the tab images exist from Build until the
 * overlay raises Closed, so the next opening builds them afresh. Rows are read from the services
 * at each tab choice, so a score posted meanwhile appears at the next one.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;

namespace Pitlane.Services.GameServices;

/// <summary>
/// The stand-in's own leaderboard screen on the overlay layer: one tab per board, the rows around the player (rank,
/// name, time) with the player's row marked, and a close button; Escape and the pad's B close it too. Names are shown
/// as plain text, never as markup.
/// </summary>
public sealed class LeaderboardScreen
{
    /// <summary>
    /// Bound to the layout: with a 52-unit step the tenth row is centred at -303 and ends at -326,
    /// just above the Close button's top edge at -334. An eleventh would overlap the button.
    /// </summary>
    public const int RowsShown = 10;

    private static readonly Color backdrop = new(0f, 0f, 0f, 0.72f);
    private static readonly Color panelColor = new(0.09f, 0.11f, 0.16f, 0.97f);
    private static readonly Color tabColor = new(0.2f, 0.24f, 0.32f);
    private static readonly Color tabChosen = new(0.93f, 0.55f, 0.13f);
    private static readonly Color playerRow = new(0.93f, 0.55f, 0.13f, 0.35f);
    private static readonly Color rowColor = new(1f, 1f, 1f, 0.06f);

    private readonly Runtime runtime;
    private readonly LocalGameServices services;
    /// <summary>
    /// Receives a row's Value, a lap in milliseconds.
    /// </summary>
    private readonly Func<long, string> formatTime;
    private OverlayScreen? screen;
    private SceneObject? rowsRoot;
    /// <summary>
    /// Index i belongs to services.Boards[i]; ShowTab relies on this to colour the chosen tab.
    /// </summary>
    private readonly List<Image> tabs = new();

    public LeaderboardScreen(Runtime runtime, LocalGameServices services, Func<long, string> formatTime)
    {
        this.runtime = runtime;
        this.services = services;
        this.formatTime = formatTime;
        services.LeaderboardScreenRequested += () => Open();
    }

    public bool IsOpen => screen is { IsOpen: true };

    /// <summary>The board whose tab is chosen.</summary>
    public int Tab { get; private set; }

    /// <summary>The rows shown, as (rank, name, time, is the player) (tests read them).</summary>
    public List<(string Rank, string Name, string Time, bool Mine)> Shown { get; } = new();

    /// <summary>Opens the screen on <paramref name="tab"/>; an open screen only changes tab.</summary>
    public void Open(int tab = 0)
    {
        // Must come before ShowTab, which does nothing while no screen is open.
        if (!IsOpen) Build();
        ShowTab(tab);
    }

    public void Close() => screen?.Close();

    public void ShowTab(int tab)
    {
        // With no boards the upper bound below would be -1 and Math.Clamp would throw. Otherwise
        // an out-of-range tab is pulled in: 9 with four boards becomes 3.
        if (!IsOpen || services.Boards.Count == 0) return;
        Tab = Math.Clamp(tab, 0, services.Boards.Count - 1);
        for (int i = 0; i < tabs.Count; i++) tabs[i].Color = i == Tab ? tabChosen : tabColor;
        FillRows();
    }

    private void Build()
    {
        screen = runtime.UI.Overlay.Open(OverlayOrder.Leaderboard, "LeaderboardScreen");
        // Without clearing tabs, the next Build would append after the old images and the indexes
        // would no longer match the boards. Tab and Shown keep their last values.
        screen.Closed += _ => { screen = null; rowsRoot = null; tabs.Clear(); };
        SceneObject root = screen.Root;

        SceneObject shade = Box(root, "Backdrop", Vector2.Zero, Vector2.Zero, backdrop);
        shade.Get<UIRect>()!.Stretch();
        SceneObject panel = Box(root, "Panel", Vector2.Zero, new Vector2(1100, 860), panelColor);
        Label(panel, "Title", "Leaderboards", 54, new Vector2(0, 370), new Vector2(900, 70), TextAlignment.Center);

        // Four boards give tabs 250 wide centred at -375, -125, 125 and 375, each box 12 narrower
        // to leave a gap.
        float tabWidth = 1000f / Math.Max(1, services.Boards.Count);
        for (int i = 0; i < services.Boards.Count; i++)
        {
            // The click handler needs its own copy; the loop variable is shared and would equal
            // Boards.Count by the time of a click.
            int index = i;
            float x = -500 + tabWidth * (i + 0.5f);
            SceneObject tab = Box(panel, "Tab " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(x, 280), new Vector2(tabWidth - 12, 64), tabColor);
            tab.Add<Button>().OnClick.AddListener(() => ShowTab(index));
            tabs.Add(tab.Get<Image>()!);
            Label(tab, "Label", services.Boards[i].Title, 28, Vector2.Zero, new Vector2(tabWidth - 20, 60), TextAlignment.Center);
        }

        Label(panel, "RankHeader", "#", 26, new Vector2(-430, 215), new Vector2(100, 40), TextAlignment.Center);
        Label(panel, "NameHeader", "Driver", 26, new Vector2(-110, 215), new Vector2(480, 40), TextAlignment.Left);
        Label(panel, "TimeHeader", "Best lap", 26, new Vector2(360, 215), new Vector2(260, 40), TextAlignment.Right);
        // Rows get their own parent so FillRows can destroy all its children and leave the headers
        // alone.
        rowsRoot = runtime.CreateObject("Rows", panel);
        rowsRoot.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 600));

        SceneObject close = Box(panel, "Close", new Vector2(0, -370), new Vector2(260, 72), tabChosen);
        close.Add<Button>().OnClick.AddListener(Close);
        Label(close, "Label", "Close", 34, Vector2.Zero, new Vector2(240, 64), TextAlignment.Center);
    }

    private void FillRows()
    {
        if (rowsRoot is null) return;
        // Loops over a copy, because destroying objects may change the child list.
        foreach (Transform child in rowsRoot.Transform.Children.ToArray()) runtime.Destroy(child.Object);
        Shown.Clear();
        LeaderboardBoard board = services.Boards[Tab];
        // Ranks come from the whole board before it is cut: a player ranked 7th of 20 sees ranks 3
        // to 12.
        IReadOnlyList<LeaderboardRow> rows = LocalGameServices.PlayerCentered(services.RankedRows(board.Id), RowsShown);
        for (int i = 0; i < rows.Count; i++)
        {
            LeaderboardRow row = rows[i];
            bool mine = row.PlayerId == LocalGameServices.PlayerId;
            string rank = row.Rank.ToString(CultureInfo.InvariantCulture);
            string name = services.NameOf(row.PlayerId) ?? row.PlayerId;
            string time = formatTime(row.Value);
            // Holds the bare name; the "(you)" suffix is added to the label only.
            Shown.Add((rank, name, time, mine));

            float y = 165 - i * 52;
            SceneObject line = Box(rowsRoot, "Row " + rank, new Vector2(0, y), new Vector2(1000, 46), mine ? playerRow : rowColor);
            Label(line, "Rank", rank, 28, new Vector2(-430, 0), new Vector2(100, 44), TextAlignment.Center);
            Label(line, "Name", mine ? name + "  (you)" : name, 28, new Vector2(-110, 0), new Vector2(480, 44), TextAlignment.Left);
            Label(line, "Time", time, 28, new Vector2(360, 0), new Vector2(260, 44), TextAlignment.Right);
        }

        // Reached only when the board has neither posted scores nor rival rows.
        if (rows.Count == 0) Label(rowsRoot, "Empty", "No laps on this track yet", 30, Vector2.Zero, new Vector2(900, 60), TextAlignment.Center);
    }

    private SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        SceneObject o = runtime.CreateObject(name, parent);
        o.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), position, size);
        o.Add<Image>().Color = color;
        return o;
    }

    private void Label(SceneObject parent, string name, string value, float size, Vector2 position, Vector2 box, TextAlignment alignment)
    {
        SceneObject o = runtime.CreateObject(name, parent);
        o.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), position, box);
        Text text = o.Add<Text>();
        // PlayerNames.Clean strips control characters but not markup, so a name such as "<b>" has
        // to be kept literal here.
        text.RichText = false;
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.WordWrap = false;
        // Leaves pointer hits to the box under the label, which carries the button.
        text.RaycastTarget = false;
    }
}
