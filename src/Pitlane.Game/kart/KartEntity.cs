using Pitlane.Engine.Physics;

namespace Pitlane.Game.Kart;

/// <summary>
/// Sets a kart up for the race on its first frame: the player's kart (tagged "Kart") from the garage upgrades, a
/// computer kart (tagged "AIKart") from the race difficulty; any other kart keeps the template's modifiers and top
/// speed. The modifiers then go into the vehicle controller, the tyres and the body, and stay fixed for the race.
/// </summary>
public sealed class KartEntity : Component
{
    public const string PlayerTag = "Kart";
    public const string ComputerTag = "AIKart";

    public VehicleConfig vehicleConfig = new();
    public WheelCollider?[] wheelColliders = Array.Empty<WheelCollider?>();

    /// <summary>A child of the kart whose local position becomes the body's centre of mass.</summary>
    public Transform? centerOfMass;

    public CarController? carController;

    /// <summary>Adds the set-up to a kart template's root.</summary>
    public static KartEntity AddTo(SceneObject root, CarController car, WheelCollider[] wheels, Transform centerOfMass)
    {
        KartEntity entity = root.Add<KartEntity>();
        entity.carController = car;
        entity.wheelColliders = wheels;
        entity.centerOfMass = centerOfMass;
        return entity;
    }

    protected override void Start()
    {
        CarController? car = carController ??= Get<CarController>();
        if (Tag == PlayerTag)
        {
            vehicleConfig = VehicleConfig.FromPlayerUpgrades(Runtime.Preferences);
            if (car != null) car.m_Topspeed = vehicleConfig.engineModifier * VehicleConfig.PlayerTopSpeed;
        }
        else if (Tag == ComputerTag)
        {
            vehicleConfig = VehicleConfig.FromDifficulty(Race.GameData.difficulty, Runtime.Random);
            if (car != null) car.m_Topspeed = vehicleConfig.engineModifier * VehicleConfig.ComputerTopSpeed;
        }

        if (car != null)
        {
            car.engineModifier = vehicleConfig.engineModifier;
            car.brakeModifier = vehicleConfig.brakeModifier;
            car.clutchModifier = vehicleConfig.clutchModifier;
        }

        vehicleConfig.ApplyTireConfig(wheelColliders);
        if (Get<Rigidbody>() is { } body) vehicleConfig.ApplyMassConfig(body, centerOfMass);
        else Log.Warning($"'{Name}' has no rigid body: its mass and centre of mass stay as they are.");
    }
}
