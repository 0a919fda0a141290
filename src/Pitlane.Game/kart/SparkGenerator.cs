using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Kart;

/// <summary>Throws sparks where the kart first touches a concrete border or another kart, once per new contact.</summary>
public sealed class SparkGenerator : Component
{
    public ParticleBurst? spark;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (spark is null || collision.ContactCount == 0) return;
        string tag = collision.Tag;
        if (tag != "Border" && tag != "AIKart" && tag != "Kart") return;
        Vector3 at = collision.GetContact(0).Point;
        spark.Transform.Position = at;
        spark.Play(at);
    }
}
