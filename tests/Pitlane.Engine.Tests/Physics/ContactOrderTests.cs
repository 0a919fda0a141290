using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Tests.Physics;

public class ContactOrderTests
{
    // Posts made in this order, stood where the order has nothing to do with where they are.
    private static readonly (string Name, float X, float Z)[] Posts =
    {
        ("post c", 1.1f, -0.6f), ("post a", -1.1f, 0.6f), ("post f", 0f, -0.6f),
        ("post b", 1.1f, 0.6f), ("post e", -1.1f, -0.6f), ("post d", 0f, 0.6f),
    };

    /// <summary>A plate dropped flat onto six posts: it lands on all of them in the same step.</summary>
    private static (PhysicsFixture F, ContactRecorder Plate, ContactRecorder[] Posts) PlateOnPosts()
    {
        var f = new PhysicsFixture();
        var postLogs = new ContactRecorder[Posts.Length];
        for (int i = 0; i < Posts.Length; i++)
        {
            SceneObject post = f.Runtime.CreateObject(Posts[i].Name);
            post.Position = new Vector3(Posts[i].X, 0.5f, Posts[i].Z);
            post.Add<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
            postLogs[i] = post.Add<ContactRecorder>();
        }

        Rigidbody plate = f.Box(new Vector3(0f, 1.6f, 0f), new Vector3(3.4f, 0.2f, 2.2f), 20f, "plate");
        return (f, plate.Object.Add<ContactRecorder>(), postLogs);
    }

    [Fact]
    public void Collisions_of_one_step_arrive_in_the_order_the_colliders_were_made_and_the_same_in_every_run()
    {
        var runs = new List<string>[2];
        for (int run = 0; run < runs.Length; run++)
        {
            (PhysicsFixture f, ContactRecorder plate, ContactRecorder[] posts) = PlateOnPosts();
            f.Step(60);

            long landed = plate.Steps[0];
            List<string> firstStep = plate.Events.Where((_, i) => plate.Steps[i] == landed).ToList();
            Assert.Equal(Posts.Select(p => "collide " + p.Name), firstStep);
            // Every step after: one stay per post, in the same order.
            for (long step = landed + 1; step <= f.Runtime.Physics.StepCount; step++)
            {
                long s = step;
                Assert.Equal(Posts.Select(p => "stay " + p.Name), plate.Events.Where((_, i) => plate.Steps[i] == s));
            }

            Assert.All(posts, p => Assert.Equal("collide plate", p.Events[0]));
            runs[run] = plate.Hits.Select(h => $"{h.Name} {h.Point.X:R} {h.Point.Y:R} {h.Point.Z:R} {h.Contacts}").ToList();
        }

        Assert.Equal(runs[0], runs[1]);
    }
}
