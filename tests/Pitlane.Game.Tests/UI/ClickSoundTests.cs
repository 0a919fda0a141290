/*
 * Checks that ButtonClickSound plays its clip for presses on the object it sits on. Pressable
 * builds such an object with a button, a pointer area, both or neither, and the tests press it
 * through UiWorld or call the component directly. The audio system's one-shot ids and list tell
 * what was played.
 */
using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.UI;

public sealed class ClickSoundTests
{
    private static SceneObject Pressable(UiWorld world, bool button, bool pointerArea)
    {
        return world.Runtime.Build(() =>
        {
            SceneObject canvas = world.Runtime.CreateObject("Canvas");
            canvas.Add<Canvas>();
            SceneObject o = world.Runtime.CreateObject("Pressable", canvas);
            o.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
            o.Add<Image>();
            // The sound first: the lookup waits for the whole object, as a scene or template builds it.
            ButtonClickSound sound = o.Add<ButtonClickSound>();
            sound.AudioSource = o.Add<AudioSource>();
            sound.ClickSound = ClipFactory.Click();
            if (button) o.Add<Button>();
            if (pointerArea) o.Add<PointerEvents>();
            return o;
        });
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    [InlineData(false, false, 0)]
    public void A_press_plays_one_click_per_button_and_pointer_area(bool button, bool pointerArea, int clicks)
    {
        using var world = new UiWorld();
        SceneObject o = Pressable(world, button, pointerArea);
        // The id grows with each one-shot, so the difference counts the clicks even if one has
        // already ended. With both a button and a pointer area, each reports the press, which
        // makes two.
        long before = world.Runtime.Audio.LastOneShotId;

        world.Click(o);
        Assert.Equal(clicks, world.Runtime.Audio.LastOneShotId - before);
    }

    [Fact]
    public void A_new_click_does_not_cut_off_one_still_sounding()
    {
        using var world = new UiWorld();
        SceneObject o = Pressable(world, button: true, pointerArea: false);
        world.Frames(1);
        ButtonClickSound sound = o.Get<ButtonClickSound>()!;
        // No frame runs between the two calls, so both sounds must be in the list together.
        sound.PlayClickSound();
        sound.PlayClickSound();

        Assert.Equal(2, world.Runtime.Audio.OneShots.Count);
        Assert.All(world.Runtime.Audio.OneShots, s => Assert.Same(sound.ClickSound, s.Clip));
    }
}
