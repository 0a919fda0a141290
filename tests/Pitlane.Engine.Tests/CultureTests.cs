using System.Globalization;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests;

/// <summary>
/// Numbers the engine prints or reads must not follow the machine's locale: a player in a comma-decimal country
/// sees the same labels, logs and saves. Each case runs under a culture that changes every number symbol it can.
/// </summary>
public sealed class CultureTests
{
    public static TheoryData<string, Func<string>, string> Cases() => new()
    {
        { "rectangle text", () => new Rect(1.5f, -2.25f, 1234.5f, 4.75f).ToString(), "(1.5, -2.25, 1234.5x4.75)" },
        { "colour from hex", () => Format(Color.FromHex("#FF800040")), "1 0.502 0 0.251" },
        { "rich-text sprite and colour tags", () => Describe("<sprite=12>x<color=#00FF00>y</color>"), "sprite 12|text x|text y 0 1 0 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Engine_numbers_read_and_print_the_same_under_a_comma_decimal_culture(string what, Func<string> produce, string expected)
    {
        Assert.Equal(expected, UnderInvariant(produce));
        Assert.True(expected == UnderCommaCulture(produce), $"{what} changed under a comma-decimal culture");
    }

    internal static CultureInfo CommaCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        c.NumberFormat.NegativeSign = "\u2212";
        return c;
    }

    private static string UnderInvariant(Func<string> produce) => Under(CultureInfo.InvariantCulture, produce);

    private static string UnderCommaCulture(Func<string> produce) => Under(CommaCulture(), produce);

    private static string Under(CultureInfo culture, Func<string> produce)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture;
            return produce();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // The test's own formatting is pinned to the invariant culture, so only the engine's can differ.
    private static string Format(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{c.R:0.###} {c.G:0.###} {c.B:0.###} {c.A:0.###}");

    private static string Describe(string rich)
    {
        var parts = new List<string>();
        foreach (TextRun run in RichTextParser.Parse(rich))
        {
            parts.Add(run.Kind switch
            {
                TextRunKind.Sprite => "sprite " + run.SpriteIndex.ToString(CultureInfo.InvariantCulture),
                TextRunKind.Text when run.Color is Color c => "text " + run.Text + " " + Format(c),
                TextRunKind.Text => "text " + run.Text,
                _ => "break",
            });
        }

        return string.Join("|", parts);
    }
}
