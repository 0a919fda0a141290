/*
 * Checks three pieces of the race display in small scenes built by hand: the minimap's outline,
 * the label over a computer kart that turns to the player, and the free camera. Each test makes
 * its own Runtime, places a few objects, sets positions or input, steps frames of 0.02 s and reads
 * the result from transforms or the line. The two minimap tests share Outline, which returns the
 * line after one frame; the others stand alone.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Tests.Race;

public sealed class HudTests
{
    /// <summary>
    /// Puts the children evenly on a circle of radius 50, starting at +Z and turning towards +X;
    /// with 10 children they are 36 degrees apart. Their height of 3 is deliberately not the height
    /// expected of the line, so that flattening shows.
    /// </summary>
    private static LineRenderer Outline(int children, int smoothing)
    {
        var runtime = new Runtime();
        SceneObject o = runtime.Build(() =>
        {
            SceneObject map = runtime.CreateObject("Minimap");
            for (int k = 0; k < children; k++)
            {
                float a = k * MathF.Tau / children;
                runtime.CreateObject("Outline " + k, map).Position = new Vector3(MathF.Sin(a) * 50f, 3f, MathF.Cos(a) * 50f);
            }

            map.Add<LineRenderer>();
            // Set before the first frame runs, since the line is read straight after that one
            // frame.
            map.Add<Minimap>().smoothingFactor = smoothing;
            return map;
        });
        runtime.Frame(0.02);
        return o.Get<LineRenderer>()!;
    }

    [Theory]
    [InlineData(2, 7, 3)] // two children and the closing point: drawn as they are
    [InlineData(10, 7, 71)] // 70 smoothed points, then the closing point
    [InlineData(10, 1, 11)] // straight through the control points, closing included
    public void The_outline_is_a_closed_line_flat_under_the_road(int children, int smoothing, int expected)
    {
        LineRenderer line = Outline(children, smoothing);

        // The count is children times smoothing plus the closing point, 10 * 7 + 1 = 71; with only
        // two children the smoothing is ignored and 2 + 1 = 3 remain.
        Assert.Equal(expected, line.PositionCount);
        Assert.Equal(line.GetPosition(0), line.GetPosition(line.PositionCount - 1));
        for (int k = 0; k < line.PositionCount; k++) Assert.Equal(-0.1f, line.GetPosition(k).Y);
        Assert.Equal((4f, 4f), (line.StartWidth, line.EndWidth));
    }

    [Fact]
    public void Smoothing_passes_through_every_control_point()
    {
        LineRenderer line = Outline(10, 7);
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.Tau / 10;
            Vector3 control = new(MathF.Sin(a) * 50f, -0.1f, MathF.Cos(a) * 50f);
            // With a factor of 7 every seventh point is a control point: child 3, at 108 degrees,
            // is found at index 21. The small tolerance allows for rounding in the curve.
            Assert.True(Vector3.Distance(control, line.GetPosition(k * 7)) < 1e-3f);
        }
    }

    [Fact]
    public void A_computer_karts_label_keeps_facing_the_player_while_both_move()
    {
        var runtime = new Runtime();
        (SceneObject kart, SceneObject label, SceneObject player) = runtime.Build(() =>
        {
            SceneObject k = runtime.CreateObject("AI Kart");
            SceneObject l = runtime.CreateObject("Label", k);
            l.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            SceneObject p = runtime.CreateObject("Player");
            StatTextUpdater updater = k.Add<StatTextUpdater>();
            updater.statTextTransform = l.Transform;
            updater.target = p.Transform;
            return (k, l, p);
        });

        for (int frame = 0; frame < 30; frame++)
        {
            kart.Position = new Vector3(frame, 0, frame * 0.5f);
            player.Position = new Vector3(-frame * 2f, 0.3f, 40f - frame);
            // Both objects have moved before the frame, so the label must be aimed at where the
            // player is now and not at the place of a frame ago.
            runtime.Frame(0.02);
            Vector3 toPlayer = Vector3.Normalize(player.Position - label.Position);
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them; 0.999 allows about 2.6 degrees.
            Assert.True(Vector3.Dot(label.Transform.Forward, toPlayer) > 0.999f);
        }
    }

    [Theory]
    [InlineData(false, false, false)] // neither the label nor the player handed over yet
    [InlineData(false, true, false)]  // a player, but no label to turn
    [InlineData(true, false, false)]  // a label, but no player
    [InlineData(true, true, true)]    // the player's kart gone with its scene
    public void A_label_without_a_player_to_face_is_left_as_it_is(bool withLabel, bool withPlayer, bool playerDestroyed)
    {
        // The runtime catches what a frame step throws and logs it, so the proof that nothing broke is the log.
        using var log = new MemoryLogSink();
        var runtime = new Runtime();
        // A rotation other than the identity, so that a reset of the label would be noticed as
        // well as a turn.
        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        (StatTextUpdater updater, SceneObject label) = runtime.Build(() =>
        {
            SceneObject k = runtime.CreateObject("AI Kart");
            SceneObject l = runtime.CreateObject("Label", k);
            l.Transform.LocalRotation = turned;
            StatTextUpdater u = k.Add<StatTextUpdater>();
            if (withLabel) u.statTextTransform = l.Transform;
            if (withPlayer)
            {
                SceneObject p = runtime.CreateObject("Player");
                p.Position = new Vector3(30f, 0f, -10f);
                u.target = p.Transform;
            }

            return (u, l);
        });
        if (playerDestroyed)
        {
            // An object goes at the end of the frame it was destroyed in; the label faces it until then.
            runtime.Destroy(updater.target!.Object);
            runtime.Frame(0.02);
            // The frame just run still turned the label to the player, so the rotation is put back
            // before the frames that count.
            label.Transform.LocalRotation = turned;
        }

        for (int frame = 0; frame < 3; frame++) runtime.Frame(0.02);

        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(turned, label.Transform.LocalRotation);
    }

    [Fact]
    public void The_free_camera_looks_around_from_level_whatever_pitch_the_scene_gave_it()
    {
        var runtime = new Runtime();
        SceneObject cam = runtime.Build(() => runtime.CreateObject("Camera"));
        cam.Transform.LocalEulerAngles = new Vector3(30f, 45f, 0f);
        FreeflightCamera free = cam.Add<FreeflightCamera>();
        runtime.Frame(0.02);
        // The camera's own pitch starts at 0 and does not take over the 30 degrees of the
        // transform.
        Assert.Equal(0f, free.rotY);

        // The first look around, with the mouse still, levels the view and keeps the yaw.
        runtime.Input.SetMouseButton(1, true);
        runtime.Frame(0.02);
        Assert.Equal(0f, cam.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(45f, cam.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void The_free_camera_pitch_stops_at_its_limit_and_it_flies_along_its_view()
    {
        var runtime = new Runtime();
        SceneObject cam = runtime.Build(() => runtime.CreateObject("Camera"));
        FreeflightCamera free = cam.Add<FreeflightCamera>();
        runtime.Input.SetMouseButton(1, true);
        runtime.Input.SetVirtualAxis("Mouse Y", 1f);
        // Forty frames of full input are enough to run into the limit. The way down from 89.5 to
        // -89.5 is twice as long, hence eighty frames below.
        for (int k = 0; k < 40; k++) runtime.Frame(0.02);
        Assert.Equal(89.5f, free.rotY);

        runtime.Input.SetVirtualAxis("Mouse Y", -1f);
        for (int k = 0; k < 80; k++) runtime.Frame(0.02);
        Assert.Equal(-89.5f, free.rotY);

        // Level again, turned 90 degrees right, then forward for one second at the normal speed.
        runtime.Input.SetVirtualAxis("Mouse Y", 0f);
        // With the button released the camera no longer looks around, so the rotation set next is
        // not overwritten from its stored pitch of -89.5.
        runtime.Input.SetMouseButton(1, false);
        cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        runtime.Input.SetVirtualAxis("Vertical", 1f);
        // Fifty frames of 0.02 s make one second. A yaw of 90 degrees turns forward from +Z to +X,
        // so a speed of 10 ends at (10, 0, 0).
        for (int k = 0; k < 50; k++) runtime.Frame(0.02);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), cam.Position) < 0.05f, cam.Position.ToString());
    }
}
