/*
 * Checks when trigger enters and exits arrive, how often and in what order. Mover supplies a
 * weightless kart-sized body with a ContactRecorder already attached; each test then adds
 * triggers, steps the world and compares the recorded lines. With gravity off the body moves in a
 * straight line at its set velocity, so the gates it crosses follow from its start, speed and step
 * count. The cases cover sweeps through thin gates, teleports, moved parents and layers kept
 * apart.
 */
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Tests.Physics;

public class TriggerTests
{
    private static (PhysicsFixture F, Rigidbody Body, ContactRecorder Log) Mover(Vector3 start, Vector3 velocity, bool twoColliders = false)
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.Runtime.Build(() =>
        {
            Rigidbody b = f.Box(start, new Vector3(1f, 0.5f, 2f), 450f, "kart");
            b.UseGravity = false;
            if (twoColliders)
            {
                // A second collider on a child, overlapping the first: the body still counts once.
                SceneObject nose = f.Runtime.CreateObject("nose", b.Object);
                // The nose reaches from z = 0.4 to 1.2 and the main box ends at 1, so the two
                // colliders meet and leave a gate at different moments.
                nose.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
                nose.Add<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.8f);
            }

            return b;
        });
        ContactRecorder log = rb.Object.Add<ContactRecorder>();
        rb.Velocity = velocity;
        return (f, rb, log);
    }

    [Theory]
    [InlineData(false, 2f)]   // slow: several steps inside
    [InlineData(true, 2f)]
    [InlineData(true, 38f)]   // top speed: 0.76 m per step
    [InlineData(true, 300f)]  // 6 m per step: through the gate within one step
    public void A_body_gets_one_enter_and_one_exit_per_trigger_however_many_colliders_it_has(bool twoColliders, float speed)
    {
        (PhysicsFixture f, Rigidbody body, ContactRecorder log) = Mover(new Vector3(0f, 1f, -5f), new Vector3(0f, 0f, speed), twoColliders);
        Collider gate = f.Trigger(new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 0.2f), "gate", "Waypoint");
        ContactRecorder gateLog = gate.Object.Add<ContactRecorder>();

        // Enough steps for 20 m, plus five in which a repeated event would show. At 38 m/s a step
        // covers 0.76 m, so this is 26 + 5 = 31 steps; at 300 m/s it is 3 + 5 = 8.
        f.Step((int)(20f / (speed * PhysicsFixture.Dt)) + 5);

        Assert.True(body.Position.Z > 5f);
        Assert.Equal(new[] { "enter gate", "exit gate" }, log.Events);
        Assert.Equal(new[] { "enter kart", "exit kart" }, gateLog.Events);
    }

    [Theory]
    [InlineData(38f, 1f)]
    [InlineData(100f, 1f)]   // both gates inside one step
    [InlineData(400f, 3f)]   // through three gates, enter and exit, within one step
    public void Enters_and_exits_within_a_step_arrive_in_the_order_the_gates_were_crossed(float speed, float gap)
    {
        (PhysicsFixture f, Rigidbody _, ContactRecorder log) = Mover(new Vector3(0f, 1f, -3f), new Vector3(0f, 0f, speed));
        // Made in the reverse of the driving order, so list order cannot stand in for spatial order.
        f.Trigger(new Vector3(0f, 1f, 2f * gap), new Vector3(6f, 4f, 0.1f), "c");
        f.Trigger(new Vector3(0f, 1f, gap), new Vector3(6f, 4f, 0.1f), "b");
        f.Trigger(new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 0.1f), "a");

        f.Step(60);

        // Three gates with one enter and one exit each, so a repeated or missing event changes the
        // count.
        Assert.Equal(6, log.Events.Count);
        int Index(string e) => log.Events.IndexOf(e);
        // Enters and exits are compared separately because they overlap: the body is 2 m long, so
        // with 1 m gaps it enters c with its centre at z = 0.95, before it leaves a at 1.05.
        Assert.True(Index("enter a") < Index("enter b") && Index("enter b") < Index("enter c"), string.Join(", ", log.Events));
        Assert.True(Index("exit a") < Index("exit b") && Index("exit b") < Index("exit c"), string.Join(", ", log.Events));
        Assert.All(new[] { "a", "b", "c" }, g => Assert.True(Index("enter " + g) < Index("exit " + g)));
    }

    [Fact]
    public void A_teleport_into_and_out_of_a_trigger_enters_and_exits_without_sweeping_the_gates_between()
    {
        (PhysicsFixture f, Rigidbody body, ContactRecorder log) = Mover(new Vector3(0f, 1f, -20f), Vector3.Zero);
        // Lies on the straight line from the start at z = −20 to the target at 0, so treating the
        // teleport as a movement would add an enter and exit here.
        f.Trigger(new Vector3(0f, 1f, -10f), new Vector3(6f, 4f, 0.2f), "between");
        f.Trigger(new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 2f), "target");
        f.Step();

        body.Transform.Position = new Vector3(0f, 1f, 0f);
        f.Step();
        Assert.Equal(new[] { "enter target" }, log.Events);

        body.Transform.Position = new Vector3(0f, 1f, 30f);
        f.Step();
        Assert.Equal(new[] { "enter target", "exit target" }, log.Events);
    }

    [Fact]
    public void A_trigger_follows_its_moved_parent()
    {
        (PhysicsFixture f, Rigidbody _, ContactRecorder log) = Mover(new Vector3(0f, 1f, 0f), Vector3.Zero);
        SceneObject route = f.Runtime.CreateObject("route");
        route.Position = new Vector3(50f, 0f, 0f);
        Collider gate = f.Trigger(Vector3.Zero, new Vector3(4f, 4f, 4f), "gate");
        // Without keeping the world pose the gate takes its local position relative to the route
        // and ends up at (50, 1, 0). This happens before the first step, so the body at the origin
        // is not inside it when stepping starts.
        gate.Object.Transform.SetParent(route.Transform, keepWorldPose: false);
        gate.Object.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        f.Step(2);
        Assert.Empty(log.Events);

        // Only the parent moves. The gate comes to (0, 1, 0), around a body that stands still, and
        // that alone must raise the enter.
        route.Position = Vector3.Zero;
        f.Step();
        Assert.Equal(new[] { "enter gate" }, log.Events);
    }

    [Fact]
    public void A_trigger_on_a_layer_the_body_does_not_touch_stays_silent()
    {
        (PhysicsFixture f, Rigidbody body, ContactRecorder log) = Mover(new Vector3(0f, 1f, -3f), new Vector3(0f, 0f, 10f));
        // This layer is kept apart from the kart zone's but not from Default, where the waypoint
        // stays. In 60 steps the body goes from z = −3 to 9, through both.
        body.Object.Layer = Layers.ComputerKartPutBack;
        Collider kartZone = f.Trigger(new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 0.2f), "kart zone");
        kartZone.Object.Layer = Layers.ComputerKart;
        f.Trigger(new Vector3(0f, 1f, 1f), new Vector3(6f, 4f, 0.2f), "waypoint");

        f.Step(60);

        Assert.Equal(new[] { "enter waypoint", "exit waypoint" }, log.Events);
    }
}
