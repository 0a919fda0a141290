/*
 * Checks how an animator turns trigger names into tweens that change scale, alpha, position and
 * rotation. A tween is registered either on the runtime's UI or on one animator; SetTrigger looks
 * it up by name and starts its tracks, and the following frames move them on. Tracks contend per
 * target and property, so a newer one takes over just that property and others keep running. Most
 * tests step a fixed number of frames and compare the values with where the tween should be by
 * then.
 */
using Pitlane.Engine;
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using static Pitlane.Engine.Tests.UI.UiFixture;

namespace Pitlane.Engine.Tests.UI;

public class AnimatorTests
{
    /// <summary>
    /// A frame here is 0.05 s, so a count of 10 means half a second of tween time.
    /// </summary>
    private static void Frames(Pitlane.Engine.Core.Runtime rt, int count)
    {
        for (int i = 0; i < count; i++) rt.Frame(0.05);
    }

    [Fact]
    public void Triggers_are_recorded_in_order_and_play_their_tweens()
    {
        var rt = NewRuntime();
        rt.UI.RegisterTween(new UITween("ShowButton").Scale(Vector3.One, 0.5f, from: Vector3.Zero).Fade(1f, 0.25f, from: 0f));
        SceneObject panel = Box(rt, Canvas(rt).Object, "Shop", 0, 0, 100, 100);
        Animator anim = panel.Add<Animator>();
        anim.AddTween(new UITween("CloseShowButton").Move(new Vector2(0, -300), 0.2f, ease: Ease.Linear));

        anim.SetTrigger("ShowButton");
        // The "from" value is applied by SetTrigger itself, before any frame, so the panel does
        // not flash at full size.
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Frames(rt, 5);
        // At 0.25 s of 0.5 s the scale is somewhere on its curve; the range is wide because this
        // tween does not ask for linear easing.
        Assert.InRange(panel.Transform.LocalScale.X, 0.2f, 0.99f);
        Frames(rt, 6);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(1f, panel.Require<UIRect>().Alpha);
        Assert.False(anim.IsPlaying);

        // A name without a tween plays nothing but still enters the history, in its place between
        // the other two.
        anim.SetTrigger("NoSuchTween");
        anim.SetTrigger("CloseShowButton");
        Frames(rt, 5);
        Assert.Equal(new Vector2(0, -300), panel.Require<UIRect>().AnchoredPosition);
        Assert.Equal(new[] { "ShowButton", "NoSuchTween", "CloseShowButton" }, anim.FiredTriggers);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Paused_game_stops_scaled_animators_only(bool unscaled, float expectedAlpha)
    {
        var rt = NewRuntime();
        SceneObject label = Box(rt, Canvas(rt).Object, "Victory", 0, 0, 100, 100);
        Animator anim = label.Add<Animator>();
        anim.UnscaledTime = unscaled;
        anim.AddTween(new UITween("Victory1").Fade(1f, 0.3f, from: 0f));
        rt.Time.TimeScale = 0;

        anim.SetTrigger("Victory1");
        Frames(rt, 10);

        // The 0.5 s of frames outlasts the 0.3 s fade. The scaled animator still shows its
        // starting 0, the unscaled one has finished at 1.
        Assert.Equal(expectedAlpha, label.Require<UIRect>().Alpha);
    }

    [Fact]
    public void Newer_track_on_a_property_takes_over_from_where_it_is()
    {
        var rt = NewRuntime();
        SceneObject o = Box(rt, Canvas(rt).Object, "Button", 0, 0, 100, 100);
        Animator anim = o.Add<Animator>();
        anim.AddTween(new UITween("Grow").Scale(new Vector3(2), 1f, ease: Ease.Linear));
        anim.AddTween(new UITween("Shrink").Scale(new Vector3(0.5f), 0.1f, ease: Ease.Linear));

        anim.SetTrigger("Grow");
        Frames(rt, 4);
        anim.SetTrigger("Shrink");
        // One second runs past the end of both tweens, so if Grow were still writing the scale it
        // would have ended at 2 instead of 0.5.
        Frames(rt, 20);

        Assert.Equal(new Vector3(0.5f), o.Transform.LocalScale);
    }

    [Fact]
    public void Triggering_all_race_long_keeps_a_bounded_history_and_allocates_nothing()
    {
        var rt = NewRuntime();
        SceneObject label = Box(rt, Canvas(rt).Object, "Position", 0, 0, 100, 100);
        Animator anim = label.Add<Animator>();
        anim.AddTween(new UITween("positionText").Scale(new Vector3(1.3f), 0.1f, from: Vector3.One).Fade(1f, 0.1f, from: 0f));
        string[] names = { "positionText", "NoSuchTween" };
        // Fills the history to its limit first, so the measured stretch has to drop old entries,
        // and gets the code paths run once beforehand.
        for (int i = 0; i < Animator.FiredHistory; i++)
        {
            anim.SetTrigger(names[i % 2]);
            rt.Frame(1 / 60.0);
        }

        Assert.Equal(0, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                anim.SetTrigger(names[i % 2]);
                rt.Frame(1 / 60.0);
            }
        }));
        Assert.Equal(Animator.FiredHistory, anim.FiredTriggers.Count);
        // The last index is 499, an odd number, which picks the second name.
        Assert.Equal("NoSuchTween", anim.FiredTriggers[^1]);
    }

    [Fact]
    public void Rotation_tracks_turn_whole_spins_and_sway_back_the_short_way()
    {
        var rt = NewRuntime();
        SceneObject figure = rt.CreateObject("Figure");
        Animator anim = figure.Add<Animator>();
        anim.AddTween(new UITween("Spin").Rotate(new Vector3(0, 360, 0), 1f, ease: Ease.Linear));
        // Two tracks of one tween on one property run one after the other: out to -10, then across to +10.
        anim.AddTween(new UITween("Sway").Rotate(new Vector3(0, 0, -10), 0.5f, ease: Ease.Linear).Rotate(new Vector3(0, 0, 10), 0.5f, delay: 0.5f, ease: Ease.Linear));

        anim.SetTrigger("Spin");
        Frames(rt, 10);
        // Half of a 360 degree turn reads 180. Taking the shortest way would give no turn, as 0
        // and 360 are the same heading.
        Assert.Equal(180f, figure.Transform.LocalEulerAngles.Y, 0.5f);
        Frames(rt, 10);
        Assert.Equal(0f, Vector3.Distance(figure.Transform.LocalEulerAngles, Vector3.Zero) % 360f, 0.5f);

        anim.SetTrigger("Sway");
        Frames(rt, 10);
        // Angles read back from 0 to 360, so -10 appears as 350.
        Assert.Equal(350f, figure.Transform.LocalEulerAngles.Z, 0.5f);
        Frames(rt, 5);
        // Halfway from -10 to +10 is 0. Going from 350 down to 10 the long way would read 180
        // here. DeltaAngle accepts a reading just under 360 as close to 0.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, figure.Transform.LocalEulerAngles.Z), 0.5f);
        Frames(rt, 5);
        Assert.Equal(10f, figure.Transform.LocalEulerAngles.Z, 0.5f);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Tracks_move_the_children_they_name_and_a_missing_path_is_skipped()
    {
        var rt = NewRuntime();
        SceneObject pages = Box(rt, Canvas(rt).Object, "Pages", 0, 0, 100, 100, image: false);
        SceneObject main = Box(rt, pages, "Main", 0, 0, 100, 100);
        SceneObject garage = Box(rt, pages, "Garage", 0, -800, 100, 100);
        SceneObject row = Box(rt, garage, "Row", 0, 0, 100, 20);
        Animator anim = pages.Add<Animator>();
        // Target paths start at the animator's object, with a slash for each level down.
        anim.AddTween(new UITween("GarageButton")
            .Move(new Vector2(0, -800), 0.2f, target: "Main")
            .Move(Vector2.Zero, 0.2f, target: "Garage")
            .Move(new Vector2(0, 50), 0.2f, target: "Garage/Row")
            .Fade(0f, 0.2f, target: "Nowhere"));
        anim.AddTween(new UITween("CloseRow").Move(Vector2.Zero, 0.2f, target: "Garage/Row"));
        using var log = new Pitlane.Engine.Logging.MemoryLogSink();

        anim.SetTrigger("GarageButton");
        // Two frames bring the 0.2 s slides to their middle, so the row is taken over while it is
        // moving.
        Frames(rt, 2);
        // Another trigger on the row takes only the row's track over; the pages keep sliding.
        anim.SetTrigger("CloseRow");
        Frames(rt, 4);

        Assert.Equal(new Vector2(0, -800), main.Require<UIRect>().AnchoredPosition);
        Assert.Equal(Vector2.Zero, garage.Require<UIRect>().AnchoredPosition);
        Assert.Equal(Vector2.Zero, row.Require<UIRect>().AnchoredPosition);
        // The track for the missing path must not fall back on the animator's own object, whose
        // position and alpha stay as they were.
        Assert.Equal(Vector2.Zero, pages.Require<UIRect>().AnchoredPosition);
        Assert.Equal(1f, pages.Require<UIRect>().Alpha);
        anim.SetTrigger("GarageButton");
        // Triggered twice, yet the missing path is reported once.
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("'Nowhere'")));
    }
}
