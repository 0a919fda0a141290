using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The four wheels of a kart: ray-cast wheel colliders on the root's rigid body and the visible tyres the vehicle
/// controller poses from them. Slots 0 front left, 1 front right, 2 rear left, 3 rear right.
/// </summary>
public static class KartWheels
{
    public static readonly string[] Names = { "FL", "FR", "RL", "RR" };

    public static (WheelCollider[] Colliders, SceneObject[] Meshes) Build(Runtime rt, SceneObject root)
    {
        var colliders = new WheelCollider[4];
        var meshes = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            bool left = i % 2 == 0;
            float radius = front ? KartBuilder.FrontWheelRadius : KartBuilder.RearWheelRadius;
            KartBuilder.Axle axle = front ? KartBuilder.Front : KartBuilder.Rear;
            float width = front ? 0.13f : 0.19f;
            var mount = new Vector3(
                (left ? -1f : 1f) * KartBuilder.TrackHalfWidth,
                radius + axle.RestTravel,
                front ? KartBuilder.FrontAxleZ : KartBuilder.RearAxleZ);

            SceneObject holder = KartBuilder.Child(rt, root, "Wheel Collider " + Names[i], mount);
            WheelCollider w = holder.Add<WheelCollider>();
            w.Radius = radius;
            w.Mass = 12f;
            w.SuspensionDistance = axle.Travel;
            w.SuspensionSpring = axle.Suspension;
            w.ForwardFriction = KartBuilder.ForwardFriction;
            w.SidewaysFriction = KartBuilder.SidewaysFriction;
            colliders[i] = w;

            // The tyre object takes the collider's pose every frame, so it hangs off the root, never off the holder.
            SceneObject tyre = KartBuilder.Part(rt, root, "Wheel " + Names[i], KartMeshes.Wheel, KartLook.Tyre,
                mount - new Vector3(0f, axle.RestTravel, 0f), new Vector3(width, 2f * radius, 2f * radius));
            float outward = left ? -1f : 1f;
            // Hub and one spoke on the outer face: a plain black tyre would not show that it turns.
            KartBuilder.Part(rt, tyre, "Hub", KartMeshes.Rim, KartLook.Hub, new Vector3(outward * 0.47f, 0f, 0f), new Vector3(0.1f, 0.62f, 0.62f));
            KartBuilder.Part(rt, tyre, "Spoke", KartMeshes.Box, KartLook.Chassis, new Vector3(outward * 0.53f, 0f, 0f), new Vector3(0.06f, 0.56f, 0.12f));
            meshes[i] = tyre;
        }

        return (colliders, meshes);
    }
}
