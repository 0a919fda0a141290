using Pitlane.Engine.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// Keeps a row of cards inside its canvas: when the window is narrower (or flatter) than the row needs, the cards
/// shrink together about the row's centre, spacing included; in a window with room to spare they keep their size.
/// </summary>
public sealed class CardRow : Component
{
    private UIRect[] cards = Array.Empty<UIRect>();
    private Vector2[] placed = Array.Empty<Vector2>();
    private Vector2 needed;
    private float keptHeight;
    private Canvas? canvas;
    private float applied = 1f;

    /// <summary>
    /// The cards at their full size and positions, and the room the row takes: <paramref name="rowNeeds"/> is the
    /// row's width and height in canvas units, margins and what must stay clear above and below included, and
    /// <paramref name="unscaledHeight"/> the part of that height which does not shrink with the cards (bands above and
    /// below them holding a title or buttons of their own size).
    /// </summary>
    public void Arrange(UIRect[] rowCards, Vector2 rowNeeds, float unscaledHeight = 0f)
    {
        keptHeight = unscaledHeight;
        cards = rowCards;
        placed = new Vector2[rowCards.Length];
        for (int i = 0; i < rowCards.Length; i++) placed[i] = rowCards[i].AnchoredPosition;
        needed = rowNeeds;
        applied = 1f;
    }

    /// <summary>The scale the cards have now: 1, or less in a window too small for the row.</summary>
    public float Scale => applied;

    /// <summary>What the row's scale is for a canvas of <paramref name="canvasSize"/> units.</summary>
    public static float ScaleFor(Vector2 canvasSize, Vector2 rowNeeds, float unscaledHeight = 0f) =>
        MathF.Min(1f, MathF.Min(canvasSize.X / rowNeeds.X, (canvasSize.Y - unscaledHeight) / (rowNeeds.Y - unscaledHeight)));

    protected override void LateStep()
    {
        canvas ??= FindCanvas();
        if (canvas is null || cards.Length == 0) return;
        float s = ScaleFor(canvas.Size, needed, keptHeight);
        if (!(s > 0f) || s == applied) return;
        applied = s;
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i].AnchoredPosition = placed[i] * s;
            cards[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private Canvas? FindCanvas()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (t.Object.Get<Canvas>() is { } c) return c;
        }

        return null;
    }
}
