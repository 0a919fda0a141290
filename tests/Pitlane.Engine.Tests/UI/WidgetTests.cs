/*
 * Checks toggles, toggle groups and sliders through their state and the change events they raise.
 * The widgets are built from UiFixture boxes, and listeners write to a list, so an assertion on
 * the list covers which events came, in what order and how many. The main rule throughout is that
 * an event means a real change: silent setters, repeated values and changes a group makes to its
 * other members add nothing to the list.
 */
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using static Pitlane.Engine.Tests.UI.UiFixture;

namespace Pitlane.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// Logs each change as name:value. Toggles in one test can share a log, which then shows the
    /// order across them, and x has to keep the 50-unit boxes apart so that none covers another's
    /// click.
    /// </summary>
    private static Toggle MakeToggle(Pitlane.Engine.Core.Runtime rt, SceneObject canvas, string name, float x, List<string> log)
    {
        SceneObject o = Box(rt, canvas, name, x, 100, 50, 50);
        Toggle t = o.Add<Toggle>();
        t.OnValueChanged.AddListener(v => log.Add($"{name}:{v}"));
        return t;
    }

    [Fact]
    public void Set_without_notify_changes_state_silently_and_the_property_notifies_only_on_change()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        Toggle sound = MakeToggle(rt, Canvas(rt).Object, "Sound", 0, log);
        SceneObject mark = Box(rt, sound.Object, "Mark", 0, 0, 50, 50);
        sound.Checkmark = mark.Require<Image>();
        // Assigning the checkmark brings its image into line with the toggle straight away,
        // without waiting for a change or a frame.
        Assert.False(mark.Require<Image>().Enabled);

        sound.SetIsOnWithoutNotify(true);
        Assert.True(sound.IsOn);
        Assert.True(mark.Require<Image>().Enabled);
        // The toggle is already on, so this adds nothing. Setting it to false logs "Sound:False",
        // and the click flips it back and logs "Sound:True".
        sound.IsOn = true;
        sound.IsOn = false;
        rt.UI.Click(sound.Object);

        Assert.Equal(new[] { "Sound:False", "Sound:True" }, log);
    }

    [Fact]
    public void Group_turns_the_previous_toggle_off_silently_and_ignores_a_click_on_the_one_that_is_on()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        SceneObject canvas = Canvas(rt).Object;
        ToggleGroup group = canvas.Add<ToggleGroup>();
        Toggle kph = MakeToggle(rt, canvas, "KPH", 0, log);
        Toggle mph = MakeToggle(rt, canvas, "MPH", 100, log);
        // KPH is on before it joins, so the group has to take over a member that is already on.
        kph.SetIsOnWithoutNotify(true);
        kph.Group = group;
        mph.Group = group;

        rt.UI.Click(mph.Object);
        // While AllowSwitchOff is false, clicking the toggle that is on leaves it on and logs
        // nothing, so the log still has one entry.
        rt.UI.Click(mph.Object);
        Assert.Equal(new[] { "MPH:True" }, log);
        Assert.False(kph.IsOn);
        Assert.Same(mph, group.Active);

        // Restoring a saved choice: silent for both.
        kph.SetIsOnWithoutNotify(true);
        Assert.False(mph.IsOn);
        Assert.Single(log);

        // Now the group may be left with no choice: the click turns KPH off, and since KPH itself
        // was clicked, the change is reported.
        group.AllowSwitchOff = true;
        rt.UI.Click(kph.Object);
        Assert.Null(group.Active);
        Assert.Equal("KPH:False", log[^1]);
    }

    [Fact]
    public void Destroyed_toggle_leaves_its_group()
    {
        var rt = NewRuntime();
        SceneObject canvas = Canvas(rt).Object;
        ToggleGroup group = canvas.Add<ToggleGroup>();
        Toggle a = MakeToggle(rt, canvas, "A", 0, new List<string>());
        a.Group = group;
        // The group sits on the canvas, so it outlives the toggle and must not keep a dead member
        // in its list.
        rt.Destroy(a.Object);
        rt.Frame(1 / 60.0);
        Assert.Empty(group.Toggles);
    }
}

public class SliderTests
{
    [Fact]
    public void Value_event_fires_only_when_the_value_really_changes()
    {
        var rt = NewRuntime();
        Slider slider = Box(rt, Canvas(rt).Object, "Sensitivity", 100, 100, 400, 40).Add<Slider>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // Traced: 0.5 is heard and its repeat is not, 2 is heard as 1, 5 clamps to the same 1, NaN
        // is ignored, 0.2 is set silently and then repeated, and -1 is heard as 0.
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 2f;   // clamps to 1
        slider.Value = 5f;   // still 1
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(0.2f);
        slider.Value = 0.2f;
        slider.Value = -1f;

        Assert.Equal(new[] { 0.5f, 1f, 0f }, heard);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_along_the_slider_and_moves_its_fill()
    {
        var rt = NewRuntime();
        SceneObject o = Box(rt, Canvas(rt).Object, "Difficulty", 100, 100, 400, 40);
        Slider slider = o.Add<Slider>();
        SceneObject fill = Box(rt, o, "Fill", 0, 0, 400, 40);
        Image fillImage = fill.Require<Image>();
        fillImage.Fill = ImageFill.Horizontal;
        slider.FillImage = fillImage;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // The slider spans x 100 to 500, so 200 gives (200 - 100) / 400 = 0.25 and 400 gives 0.75.
        // At 900 the pointer is past the end and the value stops at 1.
        MouseDown(rt, new Vector2(200, 120));
        MouseMove(rt, new Vector2(400, 500)); // far off the slider vertically: the drag still counts
        MouseMove(rt, new Vector2(900, 120));
        MouseUp(rt, new Vector2(900, 120));

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, heard);
        Assert.Equal(1f, fillImage.FillAmount);

        slider.Interactable = false;
        // x 100 is the slider's left end, so a press that still counted would pull the value down
        // to 0.
        MouseDown(rt, new Vector2(100, 120));
        MouseUp(rt, new Vector2(100, 120));
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_and_reports_the_value()
    {
        var rt = NewRuntime();
        Slider slider = Box(rt, Canvas(rt).Object, "S", 0, 0, 100, 10).Add<Slider>();
        // The upper limit has to be raised before the value is set, or 6.6 would be clamped to the
        // default limit of 1. Whole numbers then round it to 7.
        slider.Max = 10f;
        slider.WholeNumbers = true;
        slider.Value = 6.6f;
        Assert.Equal(7f, slider.Value);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // Lowering the limit under the current 7 pulls the value to 5 and raises the event,
        // although Value itself was not set. 5 of 5 is a normalized value of 1.
        slider.Max = 5f;

        Assert.Equal(new[] { 5f }, heard);
        Assert.Equal(1f, slider.NormalizedValue);
    }
}
