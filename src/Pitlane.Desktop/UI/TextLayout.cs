using System.Runtime.CompilerServices;
using FontStashSharp;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.UI;

/// <summary>
/// One placed piece of a label: characters in one style (<see cref="Length"/> of them from <see cref="Start"/> in the
/// layout's <see cref="TextLayout.Chars"/>), or an inline sprite when <see cref="Sprite"/> is 0 or more; offsets from
/// the rectangle's top-left.
/// </summary>
internal readonly record struct PlacedRun(int Start, int Length, int Sprite, bool Bold, Color? Color, float X, float Y, float Size)
{
    public bool IsSprite => Sprite >= 0;
}

/// <summary>A label laid out: its placed runs and the characters they draw, both reused when the label changes.</summary>
internal sealed class TextLayout
{
    public int Version = -1;
    public float FontPixels;
    public float Width, Height;
    public TextAlignment Alignment;
    public bool Wrap;
    public readonly List<PlacedRun> Runs = new();
    public char[] Chars = new char[32];
    public int CharCount;

    public ReadOnlySpan<char> CharsOf(PlacedRun run) => Chars.AsSpan(run.Start, run.Length);

    public void Clear()
    {
        Runs.Clear();
        CharCount = 0;
    }

    /// <summary>Places the characters of <paramref name="text"/> as one run, keeping their copy in this layout.</summary>
    public void AddText(ReadOnlySpan<char> text, bool bold, Color? color, float x, float y, float size)
    {
        if (CharCount + text.Length > Chars.Length) Array.Resize(ref Chars, Math.Max(Chars.Length * 2, CharCount + text.Length));
        text.CopyTo(Chars.AsSpan(CharCount));
        Runs.Add(new PlacedRun(CharCount, text.Length, -1, bold, color, x, y, size));
        CharCount += text.Length;
    }

    public void AddSprite(int sprite, float x, float y, float size) => Runs.Add(new PlacedRun(0, 0, sprite, false, null, x, y, size));
}

/// <summary>
/// Lays out a label's runs inside its rectangle: words wrap at the width when the label wraps, lines stack at the
/// regular face's line height, and the block is aligned as the label asks. A layout is kept per label and redone only
/// when its text, size or rectangle changes. A label that changes every frame (a lap timer) is laid out every frame
/// without making strings: words are slices of the label's runs, measured through one reused builder.
/// </summary>
internal sealed class TextLayouter
{
    private enum TokenKind { Word, Space, Sprite, Break }

    private readonly record struct Token(TokenKind Kind, ReadOnlyMemory<char> Text, bool Bold, Color? Color, int Sprite, float Width);

    private static readonly ReadOnlyMemory<char> space = " ".AsMemory();

    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    private readonly Fonts fonts;
    private readonly List<Token> tokens = new();
    private readonly List<(int First, int End, float Width)> lines = new();
    private readonly System.Text.StringBuilder scratch = new();
    private char[] merged = new char[64];

    public TextLayouter(Fonts fonts) => this.fonts = fonts;

    /// <summary>
    /// The shared builder filled with <paramref name="chars"/>: FontStashSharp measures and draws a builder without a
    /// string. Good until the next call.
    /// </summary>
    public System.Text.StringBuilder Scratch(ReadOnlySpan<char> chars) => scratch.Clear().Append(chars);

    public TextLayout Get(Text text, float fontPixels, float width, float height)
    {
        TextLayout layout = layouts.GetValue(text, static _ => new TextLayout());
        fontPixels = MathF.Round(fontPixels);
        if (layout.Version != text.Version || layout.FontPixels != fontPixels || layout.Width != width
            || layout.Height != height || layout.Alignment != text.Alignment || layout.Wrap != text.WordWrap)
        {
            layout.Version = text.Version;
            layout.FontPixels = fontPixels;
            layout.Width = width;
            layout.Height = height;
            layout.Alignment = text.Alignment;
            layout.Wrap = text.WordWrap;
            Build(text.Runs, layout);
        }

        return layout;
    }

    private void Build(IReadOnlyList<TextRun> runs, TextLayout layout)
    {
        layout.Clear();
        float px = layout.FontPixels;
        if (px < 1) return;
        float spriteSize = px * 1.05f;
        Tokenise(runs, px, spriteSize);
        BreakLines(layout.Wrap ? layout.Width : float.PositiveInfinity);

        SpriteFontBase regular = fonts.Get(px, false);
        float lineHeight = regular.LineHeight;
        float blockHeight = lines.Count * lineHeight;
        int column = (int)layout.Alignment % 3, row = (int)layout.Alignment / 3;
        float top = row switch { 0 => 0f, 1 => (layout.Height - blockHeight) * 0.5f, _ => layout.Height - blockHeight };

        for (int l = 0; l < lines.Count; l++)
        {
            (int first, int end, float lineWidth) = lines[l];
            float x = column switch { 0 => 0f, 1 => (layout.Width - lineWidth) * 0.5f, _ => layout.Width - lineWidth };
            float y = top + l * lineHeight;
            int i = first;
            while (i < end)
            {
                Token t = tokens[i];
                if (t.Kind == TokenKind.Sprite)
                {
                    layout.AddSprite(t.Sprite, MathF.Round(x + px * 0.05f), MathF.Round(y + (lineHeight - spriteSize) * 0.5f), spriteSize);
                    x += t.Width;
                    i++;
                    continue;
                }

                // Neighbouring words and spaces in one style become one string: one draw, kerning kept.
                float startX = x;
                int j = i;
                while (j < end && tokens[j].Kind is TokenKind.Word or TokenKind.Space && tokens[j].Bold == t.Bold && tokens[j].Color == t.Color)
                {
                    x += tokens[j].Width;
                    j++;
                }

                ReadOnlySpan<char> piece = j == i + 1 ? t.Text.Span : Merge(i, j);
                layout.AddText(piece, t.Bold, t.Color, MathF.Round(startX), MathF.Round(y), px);
                i = j;
            }
        }
    }

    private void Tokenise(IReadOnlyList<TextRun> runs, float px, float spriteSize)
    {
        tokens.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    tokens.Add(new Token(TokenKind.Break, ReadOnlyMemory<char>.Empty, false, null, -1, 0));
                    break;
                case TextRunKind.Sprite:
                    tokens.Add(new Token(TokenKind.Sprite, ReadOnlyMemory<char>.Empty, false, null, run.SpriteIndex, spriteSize + px * 0.1f));
                    break;
                default:
                    SpriteFontBase font = fonts.Get(px, run.Bold);
                    ReadOnlyMemory<char> s = run.Content;
                    int i = 0;
                    while (i < s.Length)
                    {
                        if (s.Span[i] == ' ')
                        {
                            tokens.Add(new Token(TokenKind.Space, space, run.Bold, run.Color, -1, SpaceWidth(font)));
                            i++;
                            continue;
                        }

                        int end = s.Span[i..].IndexOf(' ');
                        end = end < 0 ? s.Length : i + end;
                        ReadOnlyMemory<char> word = s[i..end];
                        tokens.Add(new Token(TokenKind.Word, word, run.Bold, run.Color, -1, font.MeasureString(Scratch(word.Span)).X));
                        i = end;
                    }

                    break;
            }
        }
    }

    private ReadOnlySpan<char> Merge(int first, int end)
    {
        int n = 0;
        for (int k = first; k < end; k++)
        {
            ReadOnlySpan<char> t = tokens[k].Text.Span;
            if (n + t.Length > merged.Length) Array.Resize(ref merged, Math.Max(merged.Length * 2, n + t.Length));
            t.CopyTo(merged.AsSpan(n));
            n += t.Length;
        }

        return merged.AsSpan(0, n);
    }

    private void BreakLines(float maxWidth)
    {
        lines.Clear();
        int first = 0;
        float x = 0, visible = 0;
        for (int i = 0; i < tokens.Count; i++)
        {
            Token t = tokens[i];
            if (t.Kind == TokenKind.Break)
            {
                lines.Add((first, i, visible));
                first = i + 1;
                x = visible = 0;
                continue;
            }

            if (t.Kind == TokenKind.Space)
            {
                // A line wraps before a word, so spaces never start one; trailing ones are trimmed below.
                x += t.Width;
                continue;
            }

            if (x + t.Width > maxWidth + 0.5f && i > first)
            {
                lines.Add((first, TrimEnd(first, i), visible));
                first = i;
                x = 0;
            }

            x += t.Width;
            visible = x;
        }

        lines.Add((first, tokens.Count, visible));
    }

    private int TrimEnd(int first, int end)
    {
        while (end > first && tokens[end - 1].Kind == TokenKind.Space) end--;
        return end;
    }

    private static float SpaceWidth(SpriteFontBase font) => font.MeasureString("x x").X - font.MeasureString("xx").X;
}
