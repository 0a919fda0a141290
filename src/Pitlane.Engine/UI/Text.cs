namespace Pitlane.Engine.UI;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A label. With <see cref="RichText"/> on, "\n" breaks lines and <c>&lt;sprite=N&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> tags become <see cref="Runs"/>; the renderer
/// draws the runs, never the raw string. Wrapping and measuring need the font, so they are the renderer's.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = new();
    private string content = "";
    private bool richText = true;
    private bool parsed;

    public string Value
    {
        get => content;
        set
        {
            string next = value ?? "";
            if (content == next) return;
            content = next;
            parsed = false;
        }
    }

    /// <summary>Font size in canvas units; the renderer multiplies by the element's scale.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;
    public bool WordWrap { get; set; } = true;

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            parsed = false;
        }
    }

    /// <summary>Parsed once per change of the string, so drawing an unchanged label costs nothing.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>The characters a player reads: tags removed, each sprite as U+FFFC, line breaks as "\n".</summary>
    public string VisibleText => RichTextParser.Visible(Runs);

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        RichTextParser.Parse(content, richText, runs);
    }
}
