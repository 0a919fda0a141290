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
    private char[] chars = Array.Empty<char>();
    private int length;
    private char[] visible = Array.Empty<char>();
    private string? value = "";
    private bool richText = true;
    private bool parsed;

    /// <summary>
    /// The label's string. Labels that change every frame are better set with <see cref="SetText"/>; reading this
    /// after that builds the string once per change.
    /// </summary>
    public string Value
    {
        get => value ??= new string(chars, 0, length);
        set
        {
            string next = value ?? "";
            if (Characters.SequenceEqual(next))
            {
                this.value ??= next;
                return;
            }

            Store(next);
            this.value = next;
        }
    }

    /// <summary>The label's characters as set, tags and all, without making a string.</summary>
    public ReadOnlySpan<char> Characters => chars.AsSpan(0, length);

    /// <summary>Counts changes of what the label shows (its characters or <see cref="RichText"/>), for caches of its layout.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the label from characters formatted on the stack, copied into a buffer the label keeps: a running clock
    /// or a speed costs no string. The same characters again change nothing and are not parsed again.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (Characters.SequenceEqual(text)) return;
        Store(text);
        value = null;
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
            Changed();
        }
    }

    /// <summary>Parsed once per change of the characters, so drawing an unchanged label costs nothing.</summary>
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

    private void Store(ReadOnlySpan<char> text)
    {
        if (text.Length > chars.Length) chars = new char[Capacity(text.Length)];
        text.CopyTo(chars);
        length = text.Length;
        Changed();
    }

    private void Changed()
    {
        parsed = false;
        Version++;
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        // The runs are slices of this buffer, so it is only replaced when it is too short.
        if (length > visible.Length) visible = new char[Capacity(length)];
        RichTextParser.Parse(Characters, richText, runs, visible);
    }

    private static int Capacity(int needed) => Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)needed));
}
