using Pitlane.Engine.Rendering;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Content.Karts;

/// <summary>The effects both kart templates carry: the slipstream drag of the air zones and the sparks of a knock.</summary>
public static class KartEffects
{
    public static void Add(Runtime rt, KartRig rig)
    {
        rig.Root.Add<AirCollider>();

        SceneObject sparks = KartBuilder.Child(rt, rig.Root, "Sparks", Vector3.Zero);
        ParticleBurst burst = sparks.Add<ParticleBurst>();
        burst.Count = 16;
        burst.Speed = 4.5f;
        burst.Lifetime = 0.4f;
        burst.Size = 0.06f;
        rig.Root.Add<SparkGenerator>().spark = burst;
    }
}
