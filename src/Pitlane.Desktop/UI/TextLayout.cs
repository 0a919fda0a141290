using System.Runtime.CompilerServices;
using FontStashSharp;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.UI;

/// <summary>One placed piece of a label: a string in one style, or an inline sprite; offsets from the rectangle's top-left.</summary>
internal readonly record struct PlacedRun(string? Text, int Sprite, bool Bold, Color? Color, float X, float Y, float Size);

/// <summary>
/// Lays out a label's runs inside its rectangle: words wrap at the width when the label wraps, lines stack at the
/// regular face's line height, and the block is aligned as the label asks. A layout is kept per label and redone only
/// when its text, size or rectangle changes.
/// </summary>
internal sealed class TextLayouter
{
    private sealed class Layout
    {
        public string Source = "";
        public float FontPixels;
        public float Width, Height;
        public TextAlignment Alignment;
        public bool Wrap;
        public readonly List<PlacedRun> Runs = new();
    }

    private enum TokenKind { Word, Space, Sprite, Break }

    private readonly record struct Token(TokenKind Kind, string Text, bool Bold, Color? Color, int Sprite, float Width);

    private readonly ConditionalWeakTable<Text, Layout> layouts = new();
    private readonly Fonts fonts;
    private readonly List<Token> tokens = new();
    private readonly List<(int First, int End, float Width)> lines = new();
    private readonly System.Text.StringBuilder merged = new();

    public TextLayouter(Fonts fonts) => this.fonts = fonts;

    public List<PlacedRun> Get(Text text, float fontPixels, float width, float height)
    {
        Layout layout = layouts.GetValue(text, static _ => new Layout());
        fontPixels = MathF.Round(fontPixels);
        if (!ReferenceEquals(layout.Source, text.Value) || layout.FontPixels != fontPixels || layout.Width != width
            || layout.Height != height || layout.Alignment != text.Alignment || layout.Wrap != text.WordWrap)
        {
            layout.Source = text.Value;
            layout.FontPixels = fontPixels;
            layout.Width = width;
            layout.Height = height;
            layout.Alignment = text.Alignment;
            layout.Wrap = text.WordWrap;
            Build(text.Runs, layout);
        }

        return layout.Runs;
    }

    private void Build(IReadOnlyList<TextRun> runs, Layout layout)
    {
        layout.Runs.Clear();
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
                    layout.Runs.Add(new PlacedRun(null, t.Sprite, false, null, MathF.Round(x + px * 0.05f), MathF.Round(y + (lineHeight - spriteSize) * 0.5f), spriteSize));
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

                // A lone word (a speed, a lap count) draws its own string, so a label that changes every frame
                // costs no extra strings here.
                string piece = j == i + 1 ? t.Text : Merge(i, j);
                layout.Runs.Add(new PlacedRun(piece, -1, t.Bold, t.Color, MathF.Round(startX), MathF.Round(y), px));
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
                    tokens.Add(new Token(TokenKind.Break, "", false, null, -1, 0));
                    break;
                case TextRunKind.Sprite:
                    tokens.Add(new Token(TokenKind.Sprite, "", false, null, run.SpriteIndex, spriteSize + px * 0.1f));
                    break;
                default:
                    SpriteFontBase font = fonts.Get(px, run.Bold);
                    string s = run.Text;
                    if (s.Length > 0 && !s.Contains(' ', StringComparison.Ordinal))
                    {
                        tokens.Add(new Token(TokenKind.Word, s, run.Bold, run.Color, -1, font.MeasureString(s).X));
                        break;
                    }

                    int i = 0;
                    while (i < s.Length)
                    {
                        if (s[i] == ' ')
                        {
                            tokens.Add(new Token(TokenKind.Space, " ", run.Bold, run.Color, -1, SpaceWidth(font)));
                            i++;
                            continue;
                        }

                        int end = s.IndexOf(' ', i);
                        if (end < 0) end = s.Length;
                        string word = s[i..end];
                        tokens.Add(new Token(TokenKind.Word, word, run.Bold, run.Color, -1, font.MeasureString(word).X));
                        i = end;
                    }

                    break;
            }
        }
    }

    private string Merge(int first, int end)
    {
        merged.Clear();
        for (int k = first; k < end; k++) merged.Append(tokens[k].Text);
        return merged.ToString();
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
