/*
 * Exercises the race cameras on a small hand-built scene, without loading a track. CameraKart
 * wires a CameraManager to three rigs, a HUD, a finish camera and an outside canvas; the first
 * three tests drive it through changeCam, ShowCam and Runtime.Frame and read back which objects
 * are active and where they stand. The finish test depends on scaled game time and on the podium
 * scene registered by the kart's constructor. FollowObject is tested apart, on two plain objects
 * in its own Runtime.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content;
using Pitlane.Game.Content.Podium;
using Pitlane.Game.Race.Cameras;

namespace Pitlane.Game.Tests.Laps;

public sealed class RaceCameraTests
{
    /// <summary>A kart with three rigs (rig 1 the chase rig), a HUD canvas, a finish camera and a race-number canvas.</summary>
    private sealed class CameraKart
    {
        public readonly Runtime Runtime = new();
        public readonly SceneObject Kart, Hud, Finish;
        public readonly SceneObject[] Rigs = new SceneObject[3];
        public readonly CameraManager Manager;
        public readonly Canvas Number;

        public CameraKart()
        {
            // The finish test ends in the podium scene, so it has to be registered here beside the
            // empty "race" scene the kart starts in.
            PodiumScene.Register(Runtime);
            Runtime.Scenes.Register("race", _ => { });
            Runtime.LoadSceneNow("race");
            Kart = Runtime.Build(() =>
            {
                SceneObject kart = Runtime.CreateObject("Kart");
                // Without gravity the kart stays where a test puts it while frames run, which the
                // exact distances below rely on.
                kart.Add<Rigidbody>().UseGravity = false;
                SceneObject cameras = Runtime.CreateObject("Cameras", kart);
                for (int j = 0; j < 3; j++)
                {
                    Rigs[j] = Runtime.CreateObject("Rig " + j, cameras);
                    SceneObject lens = Runtime.CreateObject("Lens " + j, Rigs[j]);
                    lens.Tag = Camera.MainTag;
                    lens.Add<Camera>();
                    lens.Add<BlurSource>();
                    if (j == 1) Rigs[j].Add<CarCam>();
                    // Rig 0 alone starts active, so the first changeCam goes to rig 1, the one
                    // with the CarCam.
                    if (j > 0) Rigs[j].SetActive(false);
                }

                SceneObject hud = Runtime.CreateObject("HUD", kart);
                hud.Add<Canvas>();
                SceneObject panel = Runtime.CreateObject("Panel", hud);
                panel.Add<TranslucentPanel>();
                SceneObject finish = Runtime.CreateObject("Finish", kart);
                finish.Add<Camera>();
                finish.SetActive(false);
                CameraManager m = kart.Add<CameraManager>();
                m.cameras = Rigs;
                // Three empty slots, one per rig: the manager fills them itself, and the cycling
                // test first checks that none is still null.
                m.cameraComponents = new Camera?[3];
                m.canvas = hud;
                m.showCam = finish;
                m.blurBackgrounds = new[] { panel.Get<TranslucentPanel>() };
                return kart;
            });
            Manager = Kart.Get<CameraManager>()!;
            Hud = Manager.canvas!;
            Finish = Manager.showCam!;
            // This canvas lies outside the kart's hierarchy and reaches the manager through
            // allCanvases, so its WorldCamera shows whether changeCam updates registered canvases.
            Number = Runtime.CreateObject("Race Number").Add<Canvas>();
            Manager.allCanvases.Add(Number);
        }
    }

    [Fact]
    public void The_camera_button_cycles_the_rigs_and_the_canvases_follow()
    {
        var k = new CameraKart();
        CameraManager m = k.Manager;
        Assert.All(m.cameraComponents, Assert.NotNull);
        Assert.Same(k.Rigs[0].Transform.GetChild(0).Object.Get<BlurSource>(), m.blurBackgrounds[0]!.blurSource);

        k.Kart.Position = new Vector3(5f, 0f, 7f);
        k.Kart.Rotation = Mathx.FromEuler(0f, 90f, 0f);
        m.changeCam();
        Assert.Equal(1, m.whichCamera);
        Assert.True(k.Rigs[1].ActiveSelf);
        Assert.False(k.Rigs[0].ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 7f), k.Rigs[1].Position);
        Assert.True(Vector3.Distance(k.Kart.Transform.Forward, k.Rigs[1].Transform.Forward) < 1e-4f);
        Assert.Same(m.cameraComponents[1], m.mainCamera);
        Assert.Same(m.mainCamera, k.Number.WorldCamera);
        Assert.Same(k.Rigs[1].Transform.GetChild(0).Object.Get<BlurSource>(), m.blurBackgrounds[0]!.blurSource);

        m.changeCam();
        m.changeCam();
        Assert.Equal(0, m.whichCamera);
        Assert.Equal(new[] { true, false, false }, k.Rigs.Select(r => r.ActiveSelf));
    }

    [Fact]
    public void The_chase_rig_trails_the_kart_and_looks_along_its_travel()
    {
        var k = new CameraKart();
        k.Manager.changeCam();
        k.Runtime.Frame(0.02);
        CarCam cam = k.Rigs[1].Get<CarCam>()!;
        // Freed from the kart, the rig has a world position of its own and can lag behind; a child
        // would be carried along rigidly.
        Assert.Null(k.Rigs[1].Parent);

        Rigidbody body = k.Kart.Get<Rigidbody>()!;
        body.Velocity = new Vector3(0f, 0f, -3f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), cam.LookDirection()) < 1e-5f);
        // At 0.5 units per second the direction falls back to the kart's forward, +z, instead of
        // the sideways travel; at 3 it followed the velocity, even backwards.
        body.Velocity = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(k.Kart.Transform.Forward, cam.LookDirection());

        // 0.2 of the remaining distance per 0.02 s step with the default stickiness.
        body.Velocity = Vector3.Zero;
        k.Rigs[1].Position = new Vector3(0f, 0f, -10f);
        k.Kart.Position = Vector3.Zero;
        k.Runtime.Frame(0.02);
        // One step from -10 towards 0 covers 0.2 × 10 = 2, leaving -8.
        Assert.Equal(-8f, k.Rigs[1].Position.Z, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_finish_hides_the_hud_at_0_27_s_and_loads_the_podium_at_1_59_s_of_game_time(float timeScale)
    {
        var k = new CameraKart();
        k.Runtime.Time.TimeScale = timeScale;
        k.Runtime.Frame(0.01);
        k.Manager.ShowCam();
        // The repeated call must neither restart the timing nor open a second podium.
        k.Manager.ShowCam();
        double real = 0;

        void RunUntil(double gameSeconds)
        {
            // The elapsed time carries over between calls, so the targets count from ShowCam. At
            // half speed 0.30 game seconds take 60 frames; the tolerance absorbs rounding in the
            // summed 0.01 steps, which could otherwise add a frame.
            while (real * timeScale < gameSeconds - 1e-9)
            {
                k.Runtime.Frame(0.01);
                real += 0.01;
            }
        }

        RunUntil(0.25);
        Assert.True(k.Hud.ActiveSelf);
        RunUntil(0.30);
        Assert.False(k.Hud.ActiveSelf);
        Assert.True(k.Finish.ActiveSelf);
        Assert.All(k.Rigs, r => Assert.False(r.ActiveSelf));
        RunUntil(1.55);
        Assert.Equal("race", k.Runtime.ActiveSceneName);
        // Still pending just before the switch, this same operation must read cancelled once the
        // podium is open.
        Engine.Scenes.SceneLoadOperation held = k.Manager.ResultsLoad!;
        Assert.False(held.IsDone);
        RunUntil(1.62);
        Assert.Equal(PodiumScene.SceneName, k.Runtime.ActiveSceneName);
        Assert.True(held.IsCancelled);

        // The held background load of the results scene was dropped with the plain load: it never builds it again.
        for (int i = 0; i < 30; i++) k.Runtime.Frame(0.02);
        Assert.Single(k.Runtime.Objects, o => o.Name == "Podium Root");
    }

    [Fact]
    public void FollowObject_keeps_its_offsets_from_the_target()
    {
        var rt = new Runtime();
        SceneObject target = rt.CreateObject("Target");
        target.Position = new Vector3(1f, 2f, 3f);
        target.Rotation = Mathx.FromEuler(0f, 90f, 0f);
        SceneObject follower = rt.CreateObject("Follower");
        FollowObject f = follower.Add<FollowObject>();
        f.ObjectToFollow = target.Transform;
        f.WorldOffset = new Vector3(0f, 1f, 0f);
        // Worked through: (1, 2, 3) plus the world offset is (1, 3, 3); the local offset of 2
        // forward turns into +2 on x, giving (3, 3, 3).
        f.LocalOffset = new Vector3(0f, 0f, 2f);
        f.MatchRotation = true;
        rt.Frame(0.02);

        // Yawed 90°, the target's forward is +x.
        Assert.True(Vector3.Distance(new Vector3(3f, 3f, 3f), follower.Position) < 1e-4f);
        Assert.Equal(target.Transform.LocalRotation, follower.Rotation);
    }
}
