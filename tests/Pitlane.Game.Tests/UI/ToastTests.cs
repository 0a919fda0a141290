/*
 * Checks the toasts that SSTools.ShowMessage builds: their place, lifetime, overlap and behaviour
 * under the pointer. Most tests create a UiWorld first, because it registers the toast template,
 * then show a toast and run frames until it is destroyed. The last test leaves the template out
 * and expects a null result with a warning.
 */
using System.Numerics;
using Pitlane.Engine.Assets;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.UI;

public sealed class ToastTests
{
    /// <summary>
    /// The value 7 is not defined in the enum and lands at the bottom, so bottom is the fallback.
    /// The offset points into the screen: -100 from the top edge, 100 from the bottom.
    /// </summary>
    [Theory]
    [InlineData(SSTools.Position.top, 1f, -100f)]
    [InlineData(SSTools.Position.bottom, 0f, 100f)]
    [InlineData((SSTools.Position)7, 0f, 100f)]
    public void A_toast_stands_at_the_root_with_its_text_and_place(SSTools.Position position, float anchorY, float y)
    {
        using var world = new UiWorld();
        SceneObject toast = SSTools.ShowMessage("You don't have enough money!", position, SSTools.Time.oneSecond)!;

        Assert.Null(toast.Parent);
        Assert.NotNull(toast.Get<Canvas>());
        Assert.Equal("You don't have enough money!", SSTools.Label(toast)!.Value);
        UIRect panel = SSTools.Panel(toast)!;
        Assert.Equal(new Vector2(0.5f, anchorY), panel.AnchorMin);
        Assert.Equal(new Vector2(0.5f, anchorY), panel.AnchorMax);
        Assert.Equal(new Vector2(0.5f, y), panel.AnchoredPosition);
    }

    /// <summary>
    /// The undefined value 9 falls back to three seconds.
    /// </summary>
    [Theory]
    [InlineData(SSTools.Time.threeSecond, 3.0)]
    [InlineData(SSTools.Time.twoSecond, 2.0)]
    [InlineData(SSTools.Time.oneSecond, 1.0)]
    [InlineData((SSTools.Time)9, 3.0)]
    public void A_toast_goes_away_after_its_lifetime_of_scaled_time(SSTools.Time time, double lifetime)
    {
        using var world = new UiWorld();
        world.Frames(1);
        SceneObject toast = SSTools.ShowMessage("Hi", SSTools.Position.bottom, time)!;

        // Frames of 10 ms: a lifetime off by a twentieth of a second (2.8 s for 3) shows.
        world.Seconds(lifetime - 0.03, 0.01);
        // A one-second toast must still exist at about 0.97 s and be gone by about 1.03 s.
        Assert.False(toast.IsDestroyed);
        world.Seconds(0.06, 0.01);
        Assert.True(toast.IsDestroyed);
    }

    [Fact]
    public void Toasts_in_quick_succession_overlap_and_each_keeps_its_own_lifetime()
    {
        using var world = new UiWorld();
        SceneObject first = SSTools.ShowMessage("One", SSTools.Position.bottom, SSTools.Time.oneSecond)!;
        // Runs two frames of 0.25 s, so the second toast starts half a second late: the first ends
        // at 1.0 s and the second at 1.5 s.
        world.Seconds(0.5);
        SceneObject second = SSTools.ShowMessage("Two", SSTools.Position.bottom, SSTools.Time.oneSecond)!;

        Assert.Equal(SSTools.Panel(first)!.PixelRect, SSTools.Panel(second)!.PixelRect);
        world.Seconds(0.5);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        world.Seconds(0.5);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_toast_never_takes_the_press_meant_for_the_button_below_it()
    {
        using var world = new UiWorld();
        SceneObject toast = SSTools.ShowMessage("Over the button", SSTools.Position.bottom, SSTools.Time.threeSecond)!;
        Vector2 middle = SSTools.Panel(toast)!.PixelRect.Center;
        // The toast is the only thing built here, so null means that none of its own elements
        // takes the pointer.
        Assert.Null(world.Runtime.UI.HitTest(middle));
    }

    [Fact]
    public void Without_the_template_nothing_is_shown_and_the_game_goes_on()
    {
        using var log = new MemoryLogSink();
        // Uses a bare Runtime because UiWorld would register the template.
        var runtime = new Runtime();
        int before = runtime.Objects.Count;

        Assert.Null(SSTools.ShowMessage("Lost", SSTools.Position.top, SSTools.Time.twoSecond));
        // An unchanged object count shows that no half-built toast is left behind.
        Assert.Equal(before, runtime.Objects.Count);
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"Message\" is missing"));
    }
}
