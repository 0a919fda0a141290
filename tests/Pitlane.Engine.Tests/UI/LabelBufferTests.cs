/*
 * Covers text labels that are refilled from character spans, up to every frame. Setting text that
 * differs from what is shown raises the label's version and yields new runs, the styled pieces of
 * the text; setting equal text leaves both alone. The tests compare visible text, runs and version
 * after each change, and the last one measures a whole frame of label, animator and draw list on
 * one thread.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using static Pitlane.Engine.Tests.UI.UiFixture;

namespace Pitlane.Engine.Tests.UI;

/// <summary>Labels set from characters formatted on the stack: what they show, when they parse, what they cost.</summary>
public class LabelBufferTests
{
    /// <summary>
    /// Tags are removed from the visible text but split it into runs: a coloured "027" and a plain
    /// " km/h" make two. A sprite tag becomes a single U+FFFC character in a run of its own.
    /// </summary>
    [Theory]
    [InlineData("1:05:432", "1:05:432", 1)]
    [InlineData("<color=#FF8000>027</color> km/h", "027 km/h", 2)]
    [InlineData("Lap <b>2</b>/3\nBest", "Lap 2/3\nBest", 5)]
    [InlineData("350 <sprite=1>", "350 \uFFFC", 2)]
    [InlineData("", "", 0)]
    public void Label_set_from_characters_shows_them(string source, string visible, int runCount)
    {
        Text label = NewRuntime().CreateObject("Label").Add<Text>();
        // The longer text goes first so that leftover characters would show if a shorter one did
        // not set its length properly.
        label.SetText("something longer than every case, so the buffers are reused".AsSpan());
        Span<char> chars = stackalloc char[source.Length];
        source.AsSpan().CopyTo(chars);

        label.SetText(chars);

        Assert.Equal(visible, label.VisibleText);
        Assert.Equal(runCount, label.Runs.Count);
        Assert.Equal(source, label.Value);
        // Two reads give the same string object, so reading Value repeatedly does not build a new
        // string each time.
        Assert.Same(label.Value, label.Value);
        Assert.True(label.Characters.SequenceEqual(source));
    }

    [Fact]
    public void Same_characters_again_do_not_reparse_however_they_arrive()
    {
        Text label = NewRuntime().CreateObject("Clock").Add<Text>();
        label.SetText("0:42".AsSpan());
        ReadOnlyMemory<char> first = label.Runs[0].Content;
        int version = label.Version;

        label.SetText(new[] { '0', ':', '4', '2' });
        // Concat builds a separate string at run time, so the match has to come from its
        // characters and not from its reference.
        label.Value = string.Concat("0:", "42");
        label.RichText = true;

        Assert.Equal(version, label.Version);
        // ReadOnlyMemory equality means the same backing memory, start and length, not equal
        // characters, so it proves the run was left in place.
        Assert.True(first.Equals(label.Runs[0].Content), "the runs were rebuilt");

        label.SetText("0:43".AsSpan());
        Assert.Equal(version + 1, label.Version);
        Assert.Equal("0:43", label.Runs[0].Text);
        label.Value = "0:43 <b>x</b>";
        label.RichText = false;
        // Three changes since the start: the new digits, the tagged string, and switching rich
        // text off, which makes the tags show as plain text.
        Assert.Equal(version + 3, label.Version);
        Assert.Equal("0:43 <b>x</b>", label.VisibleText);
    }

    [Fact]
    public void String_set_after_characters_wins_and_is_read_back_as_given()
    {
        Text label = NewRuntime().CreateObject("Speed").Add<Text>();
        label.SetText("123".AsSpan());
        string given = "BEST:0:31:250";
        label.Value = given;
        Assert.Same(given, label.Value);
        label.SetText("12".AsSpan());
        Assert.Equal("12", label.Value);
        // Null is taken as empty text and leaves no runs.
        label.Value = null!;
        Assert.Equal("", label.Value);
        Assert.Empty(label.Runs);
    }

    [Fact]
    public void Label_changing_every_frame_and_a_playing_animator_allocate_nothing()
    {
        var rt = NewRuntime();
        SceneObject canvas = Canvas(rt).Object;
        SceneObject box = Box(rt, canvas, "Timer", 0, 0, 300, 60, image: false);
        Text label = box.Add<Text>();
        label.Value = "<color=#FFFFFF>0</color>";
        var animator = box.Add<Animator>();
        animator.AddTween(new UITween("pulse")
            .Scale(new Vector3(1.2f), 30f, from: Vector3.One, ease: Ease.OutBack)
            .Fade(0.2f, 30f, from: 1f)
            .Move(new Vector2(40, 0), 30f, delay: 0.1f));

        // The opening tag is 15 characters and the closing one 8, so n digits make 23 + n in all;
        // frame 199 uses 26 of the 48.
        void Step(int frame)
        {
            Span<char> chars = stackalloc char[48];
            "<color=#FFFFFF>".AsSpan().CopyTo(chars);
            frame.TryFormat(chars[15..], out int n, default, CultureInfo.InvariantCulture);
            "</color>".AsSpan().CopyTo(chars[(15 + n)..]);
            label.SetText(chars[..(23 + n)]);
            rt.Frame(1 / 60.0);
            _ = label.Runs;
            rt.UI.BuildDrawList();
        }

        animator.SetTrigger("pulse");
        // Twenty frames also take the move track past its 0.1 s delay, so all three tracks are
        // running when measuring starts.
        for (int f = 0; f < 20; f++) Step(f);
        long bytes = SteadyState.AllocatedBytes(() =>
        {
            for (int f = 20; f < 200; f++) Step(f);
        });

        // Even three measured runs reach 560 frames, about 9.3 s, so the 30 s tweens were active
        // throughout.
        Assert.True(animator.IsPlaying);
        Assert.Equal("199", label.Runs[0].Text);
        Assert.Equal(0, bytes);
    }
}
