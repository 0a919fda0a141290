using System.Globalization;
using System.Text;

namespace Pitlane.Engine.UI;

public enum TextRunKind { Text, Sprite, LineBreak }

/// <summary>
/// One piece of a label in reading order: characters in one style, an inline sprite from the label's sprite sheet
/// (the coin and arrow icons), or a line break. A run's characters are a slice of its label's own buffer, so parsing a
/// label makes no strings; they stay valid until the label's characters change.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, ReadOnlyMemory<char> Content, int SpriteIndex = -1, Color? Color = null, bool Bold = false, bool Italic = false)
{
    /// <summary>The characters as a new string, for tests and tools; the renderer reads <see cref="Content"/>.</summary>
    public string Text => Content.ToString();

    public static TextRun Chars(ReadOnlyMemory<char> text, Color? color = null, bool bold = false, bool italic = false) =>
        new(TextRunKind.Text, text, -1, color, bold, italic);

    public static TextRun Sprite(int index) => new(TextRunKind.Sprite, ReadOnlyMemory<char>.Empty, index);

    public static readonly TextRun LineBreak = new(TextRunKind.LineBreak, ReadOnlyMemory<char>.Empty);
}

/// <summary>
/// Splits a label's string into runs. A tag the game does not use (or one still being typed, "&lt;spr") stays
/// visible as written, so a typo shows up on screen instead of silently eating text.
/// </summary>
public static class RichTextParser
{
    public const char SpriteStandIn = '\uFFFC';

    // Colour tags nest deeper than this only in a broken string; past it the innermost colour is replaced.
    private const int MaxColorDepth = 16;

    public static List<TextRun> Parse(string s, bool richText = true)
    {
        var runs = new List<TextRun>();
        Parse(s, richText, runs);
        return runs;
    }

    public static void Parse(string s, bool richText, List<TextRun> into) =>
        Parse(s.AsSpan(), richText, into, new char[s.Length]);

    /// <summary>
    /// Parses <paramref name="s"/> into <paramref name="into"/> without allocating: the visible characters are copied
    /// into <paramref name="buffer"/> (at least as long as <paramref name="s"/>, which never has fewer characters than
    /// it shows) and every text run is a slice of it.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> s, bool richText, List<TextRun> into, char[] buffer)
    {
        if (buffer.Length < s.Length) throw new ArgumentException("The buffer is shorter than the text.", nameof(buffer));
        into.Clear();
        var state = new ParseState(into, buffer, stackalloc Color[MaxColorDepth]);

        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                state.Flush();
                into.Add(TextRun.LineBreak);
                continue;
            }

            int close = ch == '<' && richText ? s[(i + 1)..].IndexOf('>') : -1;
            if (close < 0)
            {
                state.Append(ch);
                continue;
            }

            close += i + 1;
            ReadOnlySpan<char> tag = s[(i + 1)..close].Trim();
            if (TrySprite(tag, out int sprite))
            {
                state.Flush();
                into.Add(TextRun.Sprite(sprite));
            }
            else if (TryColor(tag, out Color color))
            {
                state.Flush();
                state.PushColor(color);
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                state.Flush();
                state.PopColor();
            }
            else if (!state.TryStyle(tag))
            {
                state.Append(ch);
                continue;
            }

            i = close;
        }

        state.Flush();
    }

    private ref struct ParseState
    {
        private readonly List<TextRun> into;
        private readonly char[] buffer;
        private readonly Span<Color> colors;
        private int colorDepth;
        private int runStart, length;
        private int bold, italic;

        public ParseState(List<TextRun> into, char[] buffer, Span<Color> colors)
        {
            this.into = into;
            this.buffer = buffer;
            this.colors = colors;
        }

        public void Append(char c) => buffer[length++] = c;

        public void Flush()
        {
            if (length == runStart) return;
            Color? c = colorDepth > 0 ? colors[Math.Min(colorDepth, colors.Length) - 1] : null;
            into.Add(TextRun.Chars(new ReadOnlyMemory<char>(buffer, runStart, length - runStart), c, bold > 0, italic > 0));
            runStart = length;
        }

        public void PushColor(Color c)
        {
            colors[Math.Min(colorDepth, colors.Length - 1)] = c;
            colorDepth++;
        }

        public void PopColor()
        {
            if (colorDepth > 0) colorDepth--;
        }

        // <b>, </b>, <i>, </i> only change the counters, after the text before them has become its own run.
        public bool TryStyle(ReadOnlySpan<char> tag)
        {
            bool closing = tag.Length > 0 && tag[0] == '/';
            ReadOnlySpan<char> name = tag[(closing ? 1 : 0)..];
            bool isBold = name.Equals("b", StringComparison.OrdinalIgnoreCase);
            if (!isBold && !name.Equals("i", StringComparison.OrdinalIgnoreCase)) return false;
            Flush();
            ref int depth = ref isBold ? ref bold : ref italic;
            depth = closing ? Math.Max(0, depth - 1) : depth + 1;
            return true;
        }
    }

    /// <summary>The characters of <paramref name="runs"/>, each sprite as <see cref="SpriteStandIn"/>.</summary>
    public static string Visible(IReadOnlyList<TextRun> runs)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun r = runs[i];
            switch (r.Kind)
            {
                case TextRunKind.Text: sb.Append(r.Content.Span); break;
                case TextRunKind.Sprite: sb.Append(SpriteStandIn); break;
                default: sb.Append('\n'); break;
            }
        }

        return sb.ToString();
    }

    // "sprite=2", "sprite = 2", "sprite index=2", "sprite=\"2\"".
    private static bool TrySprite(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        if (!tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
        ReadOnlySpan<char> rest = tag["sprite".Length..].TrimStart();
        if (rest.StartsWith("index", StringComparison.OrdinalIgnoreCase)) rest = rest["index".Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest[1..].Trim().Trim('"');
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    private static bool TryColor(ReadOnlySpan<char> tag, out Color color)
    {
        color = default;
        if (!tag.StartsWith("color", StringComparison.OrdinalIgnoreCase)) return false;
        ReadOnlySpan<char> rest = tag["color".Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest[1..].Trim().Trim('"');
        if (rest.Length is not (7 or 9) || rest[0] != '#') return false;
        ReadOnlySpan<char> hex = rest[1..];
        foreach (char c in hex)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }

        color = new Color(HexByte(hex, 0), HexByte(hex, 2), HexByte(hex, 4), hex.Length == 8 ? HexByte(hex, 6) : 1f);
        return true;
    }

    private static float HexByte(ReadOnlySpan<char> hex, int at) =>
        int.Parse(hex.Slice(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
}
