using System.Globalization;
using System.Text;

namespace Pitlane.Engine.UI;

public enum TextRunKind { Text, Sprite, LineBreak }

/// <summary>
/// One piece of a label in reading order: characters in one style, an inline sprite from the label's sprite sheet
/// (the coin and gem icons), or a line break.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, int SpriteIndex = -1, Color? Color = null, bool Bold = false, bool Italic = false)
{
    public static TextRun Chars(string text, Color? color = null, bool bold = false, bool italic = false) =>
        new(TextRunKind.Text, text, -1, color, bold, italic);

    public static TextRun Sprite(int index) => new(TextRunKind.Sprite, "", index);

    public static readonly TextRun LineBreak = new(TextRunKind.LineBreak, "");
}

/// <summary>
/// Splits a label's string into runs. A tag the game does not use (or one still being typed, "&lt;spr") stays
/// visible as written, so a typo shows up on screen instead of silently eating text.
/// </summary>
public static class RichTextParser
{
    public const char SpriteStandIn = '\uFFFC';

    public static List<TextRun> Parse(string s, bool richText = true)
    {
        var runs = new List<TextRun>();
        Parse(s, richText, runs);
        return runs;
    }

    public static void Parse(string s, bool richText, List<TextRun> into)
    {
        into.Clear();
        var sb = new StringBuilder();
        List<Color>? colors = null;
        int bold = 0, italic = 0;

        void Flush()
        {
            if (sb.Length == 0) return;
            Color? c = colors is { Count: > 0 } ? colors[^1] : null;
            into.Add(TextRun.Chars(sb.ToString(), c, bold > 0, italic > 0));
            sb.Clear();
        }

        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                Flush();
                into.Add(TextRun.LineBreak);
                continue;
            }

            int close = ch == '<' && richText ? s.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(ch);
                continue;
            }

            ReadOnlySpan<char> tag = s.AsSpan(i + 1, close - i - 1).Trim();
            if (TrySprite(tag, out int sprite))
            {
                Flush();
                into.Add(TextRun.Sprite(sprite));
            }
            else if (TryColor(tag, out Color color))
            {
                Flush();
                (colors ??= new List<Color>()).Add(color);
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                if (colors is { Count: > 0 }) colors.RemoveAt(colors.Count - 1);
            }
            else if (IsStyle(tag, "b", ref bold) || IsStyle(tag, "i", ref italic))
            {
                // Style tags only change the counters; the flush happened inside IsStyle.
            }
            else
            {
                sb.Append(ch);
                continue;
            }

            i = close;
        }

        Flush();

        bool IsStyle(ReadOnlySpan<char> tag, string name, ref int depth)
        {
            bool closing = tag.Length > 0 && tag[0] == '/';
            if (!tag[(closing ? 1 : 0)..].Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
            Flush();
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
                case TextRunKind.Text: sb.Append(r.Text); break;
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
        foreach (char c in rest[1..])
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }

        color = Color.FromHex(rest.ToString());
        return true;
    }
}
