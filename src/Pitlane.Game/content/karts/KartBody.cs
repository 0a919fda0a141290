using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The kart's frame and bodywork, low between the wheels: floor pan, side pods, nose and front fairing, rear bumper,
/// seat, engine, and the cockpit's steering wheel and pedals.
/// </summary>
public static class KartBody
{
    public readonly record struct Parts(SceneObject SteeringWheel, Transform GasPedal, Transform BrakePedal);

    public static Parts Build(Runtime rt, SceneObject root, KartLook look)
    {
        SceneObject frame = KartBuilder.Child(rt, root, "Body", Vector3.Zero);
        Mesh box = KartMeshes.Box;

        KartBuilder.Part(rt, frame, "Floor Pan", box, KartLook.Chassis, new Vector3(0f, 0.1f, 0f), new Vector3(0.78f, 0.035f, 1.5f));
        KartBuilder.Part(rt, frame, "Front Axle", box, KartLook.Chassis, new Vector3(0f, 0.165f, KartBuilder.FrontAxleZ), new Vector3(1.0f, 0.04f, 0.05f));
        KartBuilder.Part(rt, frame, "Rear Axle", box, KartLook.Hub, new Vector3(0f, KartBuilder.RearWheelRadius + KartBuilder.Rear.RestTravel - 0.04f, KartBuilder.RearAxleZ), new Vector3(1.06f, 0.05f, 0.05f));

        // Bodywork in the kart's colour.
        KartBuilder.Part(rt, frame, "Left Pod", box, look.Body, new Vector3(-0.44f, 0.19f, -0.02f), new Vector3(0.16f, 0.15f, 0.62f));
        KartBuilder.Part(rt, frame, "Right Pod", box, look.Body, new Vector3(0.44f, 0.19f, -0.02f), new Vector3(0.16f, 0.15f, 0.62f));
        KartBuilder.Part(rt, frame, "Nose", box, look.Body, new Vector3(0f, 0.2f, 0.86f), new Vector3(0.96f, 0.13f, 0.24f), new Vector3(-8f, 0f, 0f));
        KartBuilder.Part(rt, frame, "Fairing", box, look.Body, new Vector3(0f, 0.28f, 0.52f), new Vector3(0.42f, 0.16f, 0.36f), new Vector3(-18f, 0f, 0f));
        KartBuilder.Part(rt, frame, "Number Plate", box, KartLook.Hub, new Vector3(0f, 0.33f, 0.66f), new Vector3(0.26f, 0.16f, 0.02f), new Vector3(-30f, 0f, 0f));
        KartBuilder.Part(rt, frame, "Rear Bumper", box, look.Body, new Vector3(0f, 0.2f, -0.86f), new Vector3(1.12f, 0.12f, 0.12f));

        // The seat and the engine beside it on the right.
        KartBuilder.Part(rt, frame, "Seat", box, KartLook.Seat, new Vector3(0f, 0.24f, -0.26f), new Vector3(0.4f, 0.26f, 0.36f));
        KartBuilder.Part(rt, frame, "Seat Back", box, KartLook.Seat, new Vector3(0f, 0.42f, -0.44f), new Vector3(0.42f, 0.36f, 0.08f), new Vector3(-12f, 0f, 0f));
        KartBuilder.Part(rt, frame, "Engine", box, KartLook.Engine, new Vector3(0.33f, 0.3f, -0.5f), new Vector3(0.2f, 0.24f, 0.26f));
        KartBuilder.Part(rt, frame, "Exhaust", KartMeshes.Wheel, KartLook.Chassis, new Vector3(0.33f, 0.3f, -0.7f), new Vector3(0.12f, 0.1f, 0.1f), new Vector3(0f, 90f, 0f));

        // Steering column, pointing up and back at the driver. The wheel turns about the column: the column's y axis.
        SceneObject column = KartBuilder.Child(rt, frame, "Steering Column", new Vector3(0f, 0.46f, 0.3f));
        column.Transform.LocalEulerAngles = new Vector3(-58f, 0f, 0f);
        KartBuilder.Part(rt, column, "Shaft", box, KartLook.Chassis, new Vector3(0f, -0.14f, 0f), new Vector3(0.03f, 0.28f, 0.03f));
        SceneObject wheel = KartBuilder.Child(rt, column, "Steering Wheel", Vector3.Zero);
        // The ring mesh lies in its x-y plane; turned flat onto the column's x-z plane.
        KartBuilder.Part(rt, wheel, "Rim", KartMeshes.Ring, KartLook.Seat, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(90f, 0f, 0f));
        KartBuilder.Part(rt, wheel, "Spoke", box, KartLook.Hub, Vector3.Zero, new Vector3(0.26f, 0.02f, 0.04f));
        KartBuilder.Part(rt, wheel, "Centre", box, look.Body, new Vector3(0f, 0.01f, 0f), new Vector3(0.07f, 0.03f, 0.07f));

        Transform gas = Pedal(rt, frame, "Gas Pedal", 0.09f);
        Transform brake = Pedal(rt, frame, "Brake Pedal", -0.09f);
        return new Parts(wheel, gas, brake);
    }

    // A pedal hinged at the floor; pressed, it tips forward about its x axis.
    private static Transform Pedal(Runtime rt, SceneObject frame, string name, float x)
    {
        SceneObject hinge = KartBuilder.Child(rt, frame, name, new Vector3(x, 0.13f, 0.7f));
        KartBuilder.Part(rt, hinge, "Plate", KartMeshes.Box, KartLook.Hub, new Vector3(0f, 0.06f, 0f), new Vector3(0.06f, 0.12f, 0.02f));
        return hinge.Transform;
    }
}
