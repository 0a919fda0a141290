/*
 * Checks how a Rigidbody moves, rests, sleeps and reacts to what is set on it. Each test makes its
 * own PhysicsFixture, places one or two objects, sets the properties under test and compares the
 * state after a known number of 0.02 s steps with a value worked out by hand. Gravity is switched
 * off where a single force or velocity is to be measured. Several tests also read the body before
 * the next step, because some changes must show at once.
 */
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_sleeps_at_rest(bool meshGround)
    {
        var f = new PhysicsFixture();
        if (meshGround) f.MeshGround();
        else f.BoxGround();
        // The lower face starts 1.5 m up and lands after about 28 steps; the rest of the 3 s lets
        // the body settle and fall asleep.
        Rigidbody box = f.Box(new Vector3(3f, 2f, -4f), Vector3.One, 5f);

        f.Step(150);

        Assert.InRange(box.Position.Y, 0.48f, 0.505f); // the solver lets shapes sink by its 1 cm skin
        Assert.Equal(3f, box.Position.X, 2);
        Assert.True(box.IsSleeping);
        // Exact on purpose: a sleeping body reports zero velocity, not a small remainder, and its
        // transform equals the body's position.
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Fact]
    public void A_mesh_collider_is_solid_on_the_side_its_triangles_face()
    {
        var f = new PhysicsFixture();
        f.MeshGround(flipWinding: true);
        Rigidbody box = f.Box(new Vector3(0f, 2f, 0f), Vector3.One, 5f);
        f.Step(100);
        // Free fall for 2 s covers almost 20 m, so a box that met no resistance at y = 0 is far
        // below −5 by now.
        Assert.True(box.Position.Y < -5f);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_at_once_and_keeps_its_velocity()
    {
        var f = new PhysicsFixture();
        Rigidbody box = f.Box(new Vector3(0f, 10f, 0f), Vector3.One, 5f);
        box.UseGravity = false;
        box.Velocity = new Vector3(3f, 0f, 0f);
        f.Step(5);

        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        box.Transform.SetPositionAndRotation(new Vector3(100f, 20f, 50f), turned);
        // Read before any step: the body has to take over the new pose straight away.
        Assert.Equal(new Vector3(100f, 20f, 50f), box.Position);
        Assert.Equal(turned, box.Rotation);

        f.Step();
        Assert.Equal(3f, box.Velocity.X, 4);
        Assert.Equal(100f + 3f * PhysicsFixture.Dt, box.Position.X, 3);
        Assert.Equal(20f, box.Position.Y, 4);
        // For unit quaternions a dot product near 1 means the same orientation; this bound allows
        // about half a degree.
        Assert.True(Quaternion.Dot(turned, box.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_teleport_wakes_a_sleeping_body()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        Rigidbody box = f.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 5f);
        f.Step(100);
        Assert.True(box.IsSleeping);

        box.Transform.Position = new Vector3(0f, 5f, 0f);
        f.Step(10);
        Assert.False(box.IsSleeping);
        // Ten steps of gravity give about −1.96 m/s, so −1 shows that the body woke within the
        // first few steps.
        Assert.True(box.Position.Y < 5f && box.Velocity.Y < -1f);
    }

    [Theory]
    [InlineData(0.075f, 1)]
    [InlineData(0.075f, 50)]
    [InlineData(0.005f, 200)]
    [InlineData(100f, 1)] // c·dt above 1 stops the body instead of reversing it
    public void Linear_damping_scales_velocity_by_max0_1_minus_c_dt_each_step(float damping, int steps)
    {
        var f = new PhysicsFixture();
        Rigidbody box = f.Box(new Vector3(0f, 10f, 0f), Vector3.One, 5f);
        box.UseGravity = false;
        box.LinearDamping = damping;
        box.Velocity = new Vector3(20f, 0f, -10f);

        f.Step(steps);

        // For c = 0.075 one step keeps 1 − 0.0015 = 0.9985 of the velocity, and 50 steps keep
        // 0.9985^50 ≈ 0.928, so 20 m/s falls to about 18.55. For c = 100 the bracket is 1 − 2 =
        // −1, which the max turns into 0.
        float factor = MathF.Pow(MathF.Max(0f, 1f - damping * PhysicsFixture.Dt), steps);
        Assert.Equal(20f * factor, box.Velocity.X, 3);
        Assert.Equal(-10f * factor, box.Velocity.Z, 3);
    }

    [Fact]
    public void Forces_act_in_the_step_they_are_added_for_and_at_a_point_they_also_turn_the_body()
    {
        var f = new PhysicsFixture();
        Rigidbody box = f.Box(new Vector3(0f, 10f, 0f), new Vector3(1f, 1f, 1f), 10f);
        box.UseGravity = false;
        box.AngularDamping = 0f;
        box.AddForce(new Vector3(0f, 0f, 500f));
        f.Step();
        // Velocity gained is force / mass × dt: 500 / 10 × 0.02 = 1 m/s. The force goes through
        // the centre of mass, so there is no spin.
        Assert.Equal(500f / 10f * PhysicsFixture.Dt, box.Velocity.Z, 4);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);

        f.Step(); // a force lasts one step
        Assert.Equal(1f, box.Velocity.Z, 4);

        box.AddForceAtPosition(new Vector3(0f, -100f, 0f), box.WorldCenterOfMass + new Vector3(0f, 0f, 0.5f));
        f.Step();
        Assert.True(box.AngularVelocity.X > 0.1f, box.AngularVelocity.ToString()); // (0, 0, 0.5) × (0, −100, 0) = (50, 0, 0)
    }

    [Fact]
    public void Frozen_rotation_keeps_the_body_upright_under_off_centre_forces_and_contacts()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        Rigidbody box = f.Box(new Vector3(0f, 2f, 0f), new Vector3(0.5f, 2f, 0.5f), 5f);
        box.FreezeRotation = true;
        // The push acts 1 m above the centre of mass and would tip this tall, narrow box. Upright
        // it rests with its centre at y = 1, half its height; lying on its side it would be near
        // 0.25.
        box.AddForceAtPosition(new Vector3(300f, 0f, 0f), box.WorldCenterOfMass + new Vector3(0f, 1f, 0f));
        f.Step(100);
        Assert.True(Quaternion.Dot(Quaternion.Identity, box.Rotation) > 0.99999f);
        Assert.InRange(box.Position.Y, 0.98f, 1.005f);
    }

    [Fact]
    public void A_kinematic_body_is_not_pushed_by_gravity_forces_or_contacts_but_moves_with_its_velocity()
    {
        var f = new PhysicsFixture();
        Rigidbody platform = f.Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.5f, 4f), 50f, "platform");
        platform.IsKinematic = true;
        // The crate weighs ten times as much as the platform and lands on it after about 26 steps.
        // No ground lies below, so only being kinematic holds the platform up.
        f.Box(new Vector3(0f, 3f, 0f), Vector3.One, 500f, "crate");
        platform.AddForce(new Vector3(0f, 1e5f, 0f));
        f.Step(100);
        Assert.Equal(1f, platform.Position.Y, 4);

        platform.Velocity = new Vector3(2f, 0f, 0f);
        f.Step(50);
        // 50 steps of 0.02 s at 2 m/s make 2 m.
        Assert.Equal(2f, platform.Position.X, 2);
        Assert.Equal(1f, platform.Position.Y, 4);
    }

    [Fact]
    public void The_centre_of_mass_sits_where_it_is_set_in_the_objects_frame()
    {
        var f = new PhysicsFixture();
        Rigidbody box = f.Box(new Vector3(0f, 10f, 0f), new Vector3(1f, 1f, 2f), 10f);
        box.UseGravity = false;
        box.CenterOfMass = new Vector3(0f, 0f, 0.5f);
        Assert.Equal(new Vector3(0f, 10f, 0.5f), box.WorldCenterOfMass);

        // A push through the centre of mass moves the body without turning it.
        box.AddForceAtPosition(new Vector3(100f, 0f, 0f), new Vector3(0f, 10f, 0.5f));
        f.Step(10);
        Assert.True(box.AngularVelocity.Length() < 1e-5f, box.AngularVelocity.ToString());
        // Position is the object's origin, not its centre of mass, so a turn about that centre
        // would swing it away from z = 0.
        Assert.Equal(new Vector3(0f, 10f, 0f).Z, box.Position.Z, 4);
        Assert.True(box.Velocity.X > 0.1f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(3.4028235e38f)]
    public void Extreme_inputs_leave_every_body_finite(float bad)
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        Rigidbody box = f.Box(new Vector3(0f, 1f, 0f), Vector3.One, 5f);
        // The setters and force calls have to accept these values without throwing; what counts is
        // that the state is finite after stepping.
        box.Velocity = new Vector3(bad, 0f, bad);
        box.AngularVelocity = new Vector3(0f, bad, 0f);
        box.AddForce(new Vector3(bad, bad, bad));
        box.AddForceAtPosition(new Vector3(0f, bad, 0f), new Vector3(1f, 1f, 1f));
        box.AddTorque(new Vector3(bad, 0f, 0f));
        f.Step(20);
        Assert.True(PhysicsFixture.Finite(box.Position) && PhysicsFixture.Finite(box.Velocity) && PhysicsFixture.Finite(box.AngularVelocity));
        // Mass is stricter and rejects NaN and the infinities. The largest float is finite, so it
        // is left out of this check.
        if (!float.IsFinite(bad)) Assert.Throws<ArgumentOutOfRangeException>(() => box.Mass = bad);
    }

    [Fact]
    public void A_static_collider_moved_with_its_parent_is_hit_where_it_now_stands()
    {
        var f = new PhysicsFixture();
        SceneObject holder = f.Runtime.CreateObject("holder");
        SceneObject wall = f.Runtime.CreateObject("wall", holder);
        wall.Add<BoxCollider>().Size = new Vector3(1f, 4f, 4f);
        // This step runs with the wall still around the origin, so the later move has to reach a
        // collider the world already knows.
        f.Step();
        holder.Position = new Vector3(10f, 0f, 0f);
        f.Step();
        Assert.True(f.Runtime.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitX, 20f, out RaycastHit hit));
        // The wall is 1 m thick and now centred at x = 10, so its near face is at 9.5.
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_disabled_body_leaves_the_world_cleanly_and_comes_back_with_its_velocity()
    {
        var f = new PhysicsFixture();
        using var log = new Logging.MemoryLogSink();
        Rigidbody box = f.Box(new Vector3(0f, 10f, 0f), Vector3.One, 5f);
        box.UseGravity = false;
        box.Velocity = new Vector3(2f, 0f, 0f);
        f.Step(5);

        // The body has covered 5 × 0.02 × 2 = 0.2 m. It must stay there through the disabled
        // steps, and the five steps after enabling add another 0.2 m.
        box.Enabled = false;
        Assert.Equal(2f, box.Velocity.X, 4);
        f.Step(5);
        Assert.Equal(new Vector3(0.2f, 10f, 0f).X, box.Transform.Position.X, 3);

        box.Enabled = true;
        f.Step(5);
        Assert.Equal(0.4f, box.Position.X, 3);

        f.Runtime.Destroy(box.Object);
        f.Step(2);
        Assert.Equal(0, log.Count(Logging.LogLevel.Error));
        // The destroyed box was the scene's only body, so none may remain.
        Assert.Equal(0, f.Runtime.Physics.BodyCount);
    }
}
