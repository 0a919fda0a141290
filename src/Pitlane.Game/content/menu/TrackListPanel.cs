using System.Globalization;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The menu's track list: a card per track with its name, its outline seen from above, the player's best lap, the
/// leaderboard's time and name, and over a locked track a padlock with the price. A card's press goes to
/// <see cref="TrackSelection.SelectTrack"/>; the component lives on the menu's managers, so it starts with the menu.
/// </summary>
public static class TrackListPanel
{
    public const string Title = "CHOOSE A TRACK";
    public const string NoBestLap = "No lap yet";
    public const string NoRecord = "-";

    /// <summary>Prices of tracks 1 to 3 in money; the last track is free.</summary>
    public static readonly int[] Prices = { 1500, 3000, 4500, 0 };

    public const int OutlineDots = 72;

    private static readonly Vector2 cardSize = new(420f, 660f);
    private const float CardGap = 30f;
    private static readonly Vector2 outlineBox = new(340f, 230f);
    private static readonly Color outlineColor = new(0.95f, 0.95f, 0.98f, 0.9f);
    private static readonly Color lockCover = new(0.03f, 0.04f, 0.06f, 0.9f);
    private static readonly Color lockPlate = new(0.039f, 0.05f, 0.072f);
    private const float PlateHeight = 295f;
    private static readonly Color lockMetal = new(0.98f, 0.76f, 0.16f);

    /// <summary>Fills the track list's host, gives the track list its cards and opens time trials in the mode choice.</summary>
    public static TrackSelection Build(MenuSceneRefs refs, RaceSettings raceSettings)
    {
        Runtime rt = refs.Runtime;
        SceneObject host = refs.TrackListHost;
        TrackSelection selection = refs.TrackSelection ??= refs.Managers.Add<TrackSelection>();
        selection.transitionManager = refs.TransitionManager;
        selection.menuManager = refs.MenuManager;
        selection.moneyManager = refs.MoneyManager;
        selection.raceSettings = raceSettings;
        selection.mapPrices = (int[])Prices.Clone();

        int n = GameData.TrackCount;
        selection.LockImages = new SceneObject?[n];
        selection.personalBestTexts = new Text?[n];
        selection.bestLapTexts = new Text?[n];
        selection.bestLapNameTexts = new Text?[n];

        MenuWidgets.Label(rt, host, "Title", "<b>" + Title + "</b>", 76f, new Vector2(0f, MenuWidgets.PageTitleY), new Vector2(1200f, 100f), new Vector2(0.5f, 1f));
        var cards = new UIRect[n];
        for (int track = 1; track <= n; track++)
        {
            float x = (track - (n + 1) * 0.5f) * (cardSize.X + CardGap);
            cards[track - 1] = Card(refs, host, selection, track, new Vector2(x, -50f)).Get<UIRect>()!;
        }

        // The row as laid out for a 16:9 window, with a card's gap at either end; a narrower or flatter one shrinks it,
        // leaving the title's band at the top and the band of the buttons under the cards as they are.
        host.Add<CardRow>().Arrange(cards, new Vector2(n * cardSize.X + (n + 1) * CardGap, 1080f), unscaledHeight: 500f);

        MenuWidgets.Enable(refs.TimeTrialButton, MenuWidgets.Secondary);
        return selection;
    }

    private static SceneObject Card(MenuSceneRefs refs, SceneObject host, TrackSelection selection, int track, Vector2 at)
    {
        Runtime rt = refs.Runtime;
        int chosen = track;
        Button button = MenuWidgets.TextButton(refs, host, "Track " + track, "", new Vector2(0.5f, 0.5f), at, cardSize, MenuWidgets.CardColor, () => selection.SelectTrack(chosen));
        SceneObject card = button.Object;

        TrackLayout layout = TrackCatalog.Get(track);
        Label(rt, card, "Name", "<b>" + layout.Title.ToUpperInvariant() + "</b>", 48f, 270f, MenuWidgets.TextColor);
        Outline(rt, card, track, new Vector2(0f, 95f));

        Label(rt, card, "Best Lap Heading", "YOUR BEST", 30f, -65f, MenuWidgets.DimText);
        selection.personalBestTexts[track - 1] = Label(rt, card, "Personal Best", NoBestLap, 44f, -110f, MenuWidgets.TextColor);
        Label(rt, card, "Record Heading", "LEADERBOARD", 30f, -175f, MenuWidgets.DimText);
        selection.bestLapTexts[track - 1] = Label(rt, card, "Record Time", NoRecord, 44f, -220f, MenuWidgets.Accent);
        selection.bestLapNameTexts[track - 1] = Label(rt, card, "Record Name", "", 34f, -268f, MenuWidgets.DimText);

        selection.LockImages[track - 1] = Lock(rt, card, selection.mapPrices[track - 1]);
        return card;
    }

    private static Text Label(Runtime rt, SceneObject card, string name, string value, float size, float y, Color color)
    {
        Text text = MenuWidgets.Label(rt, card, name, value, size, new Vector2(0f, y), new Vector2(cardSize.X - 30f, size * 1.3f), color: color);
        text.WordWrap = false;
        return text;
    }

    // The centre line seen from above, as dots, fitted into the outline box with its shape kept; the start is marked.
    private static void Outline(Runtime rt, SceneObject card, int track, Vector2 centre)
    {
        SceneObject box = UiParts.Rect(rt, card, "Outline", new Vector2(0.5f, 0.5f), centre, outlineBox);
        Vector3[] line = TrackBuilder.PlanOf(track).Geometry.Positions;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in line)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        Vector2 span = Vector2.Max(max - min, new Vector2(1f));
        float scale = MathF.Min(outlineBox.X / span.X, outlineBox.Y / span.Y);
        Vector2 middle = (min + max) * 0.5f;
        for (int k = 0; k < OutlineDots; k++)
        {
            Vector3 p = line[k * line.Length / OutlineDots];
            Vector2 at = (new Vector2(p.X, p.Z) - middle) * scale;
            Dot(rt, box, "Dot " + k.ToString(CultureInfo.InvariantCulture), at, 9f, outlineColor);
        }

        Vector3 start = line[0];
        Dot(rt, box, "Start", (new Vector2(start.X, start.Z) - middle) * scale, 20f, MenuWidgets.Accent);
    }

    private static void Dot(Runtime rt, SceneObject parent, string name, Vector2 at, float size, Color color)
    {
        Image dot = UiParts.Rect(rt, parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size)).Add<Image>();
        dot.SpriteId = "circle";
        dot.Color = color;
        dot.RaycastTarget = false;
    }

    // A padlock over the card with the price under it; the card's press still reaches the card, which buys.
    private static SceneObject Lock(Runtime rt, SceneObject card, int price)
    {
        SceneObject cover = rt.CreateObject("Lock", card);
        cover.Add<UIRect>().Stretch();
        Image shade = cover.Add<Image>();
        shade.Color = lockCover;
        shade.RaycastTarget = false;

        Vector2 lockAt = new(0f, 60f);
        Dot(rt, cover, "Shackle", lockAt + new Vector2(0f, 52f), 110f, lockMetal);
        Dot(rt, cover, "Shackle Hole", lockAt + new Vector2(0f, 52f), 64f, new Color(0.05f, 0.06f, 0.09f));
        Image body = UiParts.Rect(rt, cover, "Body", new Vector2(0.5f, 0.5f), lockAt, new Vector2(150f, 110f)).Add<Image>();
        body.Color = lockMetal;
        body.RaycastTarget = false;
        Dot(rt, cover, "Keyhole", lockAt + new Vector2(0f, 8f), 28f, new Color(0.05f, 0.06f, 0.09f));

        // The card's times and names would show faintly through the shade between the price's lines: under the
        // price the cover is solid, in the colour the shade gives the card.
        Image plate = UiParts.Rect(rt, cover, "Price Plate", new Vector2(0.5f, 0f), new Vector2(0f, PlateHeight * 0.5f), new Vector2(cardSize.X, PlateHeight)).Add<Image>();
        plate.Color = lockPlate;
        plate.RaycastTarget = false;

        string priceText = price.ToString(CultureInfo.InvariantCulture) + " <sprite=1>";
        Label(rt, cover, "Price", priceText, 56f, -110f, MenuWidgets.TextColor);
        Label(rt, cover, "Buy", "PRESS TO BUY", 30f, -170f, MenuWidgets.DimText);
        cover.SetActive(false);
        return cover;
    }
}
