/*
 * Checks how label text is split into runs of styled text, sprites and line breaks. Describe
 * flattens the runs into a short string, so a table row can compare text, colour, style and order
 * in one assertion. The tables call RichTextParser directly, and the last test goes through a Text
 * component to see that its runs follow its value.
 */
using System.Text;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written compactly: [text], {sprite index}, / for a line break; #RRGGBB and *b / *i mark styled text.
    private static string Describe(IReadOnlyList<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (TextRun r in runs)
        {
            switch (r.Kind)
            {
                case TextRunKind.Sprite: sb.Append('{').Append(r.SpriteIndex).Append('}'); break;
                case TextRunKind.LineBreak: sb.Append('/'); break;
                default:
                    sb.Append('[').Append(r.Text).Append(']');
                    // Only red, green and blue are written, so a difference in alpha would not
                    // show in these tests.
                    if (r.Color is { } c) sb.Append('#').Append(Texture(c));
                    if (r.Bold) sb.Append("*b");
                    if (r.Italic) sb.Append("*i");
                    break;
            }
        }

        return sb.ToString();

        // Rounds instead of truncating: 0x80 is 128 / 255 as a float, and multiplying back could
        // land just under 128 and print 7F.
        static string Texture(Color c) =>
            $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
    }

    /// <summary>
    /// The closing rows hold the fallback rule: an unfinished tag, an unknown tag, a sprite index
    /// that is not a number and a colour given by name all stay in the text as written. A carriage
    /// return with a line feed makes one break, and empty input makes no runs.
    /// </summary>
    [Theory]
    [InlineData("2000 <sprite=0>", "[2000 ]{0}")]
    [InlineData("Next <sprite=2>", "[Next ]{2}")]
    [InlineData("Reward - 350 <sprite=1>", "[Reward - 350 ]{1}")]
    [InlineData("a<sprite index=1>b<sprite=\"2\">", "[a]{1}[b]{2}")]
    [InlineData("Line one\nLine two", "[Line one]/[Line two]")]
    [InlineData("Windows\r\nline", "[Windows]/[line]")]
    [InlineData("\n\n", "//")]
    [InlineData("", "")]
    [InlineData("<color=#FF8000>Hot</color> lap", "[Hot]#FF8000[ lap]")]
    [InlineData("<b>Best <i>lap</i></b>!", "[Best ]*b[lap]*b*i[!]")]
    [InlineData("<color=#00FF00><b>GO</b></color>", "[GO]#00FF00*b")]
    [InlineData("5 < 6 and <spr", "[5 < 6 and <spr]")]
    [InlineData("<wave>hi</wave>", "[<wave>hi</wave>]")]
    [InlineData("<sprite=x>", "[<sprite=x>]")]
    [InlineData("<color=red>x", "[<color=red>x]")]
    public void Tags_and_line_breaks_become_runs(string source, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(source)));
    }

    [Fact]
    public void Plain_labels_keep_tags_as_written()
    {
        // Turning rich text off affects tags only; the line feed still splits the text.
        Assert.Equal("[<sprite=0> <b>x</b>]/[y]", Describe(RichTextParser.Parse("<sprite=0> <b>x</b>\ny", richText: false)));
    }

    [Fact]
    public void Label_reparses_when_its_string_changes_while_typing()
    {
        var rt = UiFixture.NewRuntime();
        Text label = rt.CreateObject("Dialog").Add<Text>();
        label.Value = "Next <spr";
        Assert.Equal("[Next <spr]", Describe(label.Runs));
        // Completing the tag must turn text that was already parsed into a sprite, so runs kept
        // from the first read would fail here.
        label.Value += "ite=2>";
        Assert.Equal("[Next ]{2}", Describe(label.Runs));
        // The sprite takes up one character in the visible text, the object replacement character
        // U+FFFC.
        Assert.Equal("Next \uFFFC", label.VisibleText);
    }
}
