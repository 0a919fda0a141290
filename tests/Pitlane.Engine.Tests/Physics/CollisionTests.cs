/*
 * Checks which touches the physics world reports, and which layers and rays it lets meet. Each
 * test builds a small scene with PhysicsFixture; the contact tests step it a fixed number of
 * times, then read body positions and what a ContactRecorder wrote. A recorder has to be on its
 * object before the steps it should witness. The raycast test takes no step: it queries the
 * colliders where they were placed.
 */
using System.Numerics;
using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Collision_enter_comes_once_with_the_first_contact_then_stay_every_step_with_the_others_tag_and_name()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        // The lower face starts at y = 1, so at 9.81 m/s² the box lands after about 0.45 s, or 23
        // steps, and has the rest of the 100 steps to settle.
        Rigidbody box = f.Box(new Vector3(0f, 1.5f, 0f), Vector3.One, 10f);
        ContactRecorder log = box.Object.Add<ContactRecorder>();
        ContactRecorder groundLog = f.Runtime.FindByName("ground")!.Add<ContactRecorder>();

        f.Step(100);

        Assert.Equal("collide ground", log.Events[0]);
        Assert.Equal(1, log.Events.Count(e => e.StartsWith("collide")));
        Assert.All(log.Events.Skip(1), e => Assert.Equal("stay ground", e));
        Assert.All(log.Hits, h => Assert.Equal(("Ground", "ground"), (h.Tag, h.Name)));
        // A stay on every step from the enter on, without a gap (sleep included).
        long first = log.Steps[0];
        Assert.Equal(Enumerable.Range(0, log.Steps.Count).Select(i => first + i), log.Steps);
        Assert.Equal(f.Runtime.Physics.StepCount, log.Steps[^1]);
        Assert.InRange(log.Hits[0].Point.Y, -0.05f, 0.05f);
        Assert.InRange(log.Hits[0].Contacts, 1, 4);

        Assert.Equal("collide box", groundLog.Events[0]);
        Assert.Equal(1, groundLog.Events.Count(e => e.StartsWith("collide")));
    }

    [Fact]
    public void A_new_touch_after_a_separation_is_an_enter_again()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        Rigidbody box = f.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
        ContactRecorder log = box.Object.Add<ContactRecorder>();
        f.Step(10);
        // The lower face is now 2.5 m up, a fall of about 0.71 s or 36 of the next 60 steps. The
        // velocity is cleared separately because a teleport keeps it.
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        box.Velocity = Vector3.Zero;
        f.Step(60);

        Assert.Equal(2, log.Events.Count(e => e == "collide ground"));
    }

    /// <summary>
    /// The put-back layer passes through both kart layers and itself but still meets Default, which
    /// keeps the ground solid under it.
    /// </summary>
    [Theory]
    [InlineData(Layers.ComputerKartPutBack, Layers.ComputerKart, false)]
    [InlineData(Layers.ComputerKartPutBack, Layers.PlayerKart, false)]
    [InlineData(Layers.ComputerKartPutBack, Layers.ComputerKartPutBack, false)]
    [InlineData(Layers.ComputerKart, Layers.PlayerKart, true)]
    [InlineData(Layers.ComputerKart, Layers.ComputerKart, true)]
    [InlineData(Layers.ComputerKartPutBack, Layers.Default, true)]
    public void Bodies_on_layers_the_matrix_keeps_apart_pass_through_each_other(int upper, int lower, bool collide)
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        Rigidbody bottom = f.Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), 100f, "bottom");
        bottom.Object.Layer = lower;
        Rigidbody top = f.Box(new Vector3(0f, 2f, 0f), Vector3.One, 10f, "top");
        top.Object.Layer = upper;
        ContactRecorder log = top.Object.Add<ContactRecorder>();

        f.Step(100);

        Assert.Equal(collide, f.Runtime.Physics.LayersCollide(upper, lower));
        // Kept apart it falls through the lower box and stands on the ground (layer 0) instead.
        Assert.InRange(top.Position.Y, collide ? 1.45f : 0.45f, collide ? 1.55f : 0.55f);
        Assert.Equal(collide ? "collide bottom" : "collide ground", log.Events[0]);
    }

    [Fact]
    public void A_layer_change_while_touching_separates_at_once()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        Rigidbody bottom = f.Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), 100f, "bottom");
        bottom.Object.Layer = Layers.PlayerKart;
        Rigidbody top = f.Box(new Vector3(0f, 1.5f, 0f), Vector3.One, 10f, "top");
        top.Object.Layer = Layers.ComputerKart;
        f.Step(50);

        // The top box rests at y = 1.5 and only its layer changes, so the existing contact has to
        // go before it can drop 1 m to the ground.
        top.Object.Layer = Layers.ComputerKartPutBack;
        f.Step(50);

        Assert.InRange(top.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Raycasts_skip_triggers_and_masked_layers()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        // The trigger's top face lies at y = 2.5, between the ray's start and the kart. A ray that
        // counted it would stop after 2.5 m instead of at the kart's top, 5 − 1.5 = 3.5 m down.
        f.Trigger(new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f));
        Rigidbody kart = f.Box(new Vector3(0f, 1f, 0f), Vector3.One, 10f, "kart");
        kart.Object.Layer = Layers.ComputerKart;
        kart.UseGravity = false;
        PhysicsWorld w = f.Runtime.Physics;

        Assert.True(w.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal("kart", hit.Collider!.Name);
        Assert.Equal(kart, hit.Rigidbody);
        Assert.Equal(3.5f, hit.Distance, 3);

        // The inverted mask leaves out just the kart's layer, so the ray runs on to the ground's
        // top face at y = 0. The ground has no Rigidbody, hence the null.
        Assert.True(w.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit, ~Layers.Mask(Layers.ComputerKart)));
        Assert.Equal("ground", hit.Collider!.Name);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.False(w.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY, 10f, out hit));
        // A NaN origin or a zero direction counts as a miss and does not throw.
        Assert.False(w.Raycast(new Vector3(float.NaN, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.False(w.Raycast(new Vector3(0f, 5f, 0f), Vector3.Zero, 10f, out hit));
    }
}
