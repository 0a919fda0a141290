using System.Globalization;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Prefs;

namespace Pitlane.Game.Kart;

/// <summary>
/// The six modifiers a kart starts a race with: top speed and drive, tyre grip, foot brake, clutch (carried, not
/// used by the drive step), sideways tyre stiffness and weight. The player's come from the garage upgrades, a computer
/// kart's from the race difficulty with a little spread.
/// </summary>
[Serializable]
public sealed class VehicleConfig
{
    /// <summary>Stored factor of upgrade item i is under this key followed by i (0 engine … 4 flexibility and weight).</summary>
    public const string UpgradeKeyPrefix = "upgradeFeature";

    public const float PlayerTopSpeed = 85f;
    public const float ComputerTopSpeed = 65f;

    /// <summary>Body mass with a weight modifier of 0; each unit of weight modifier takes off <see cref="MassPerWeight"/>.</summary>
    public const float BaseMass = 500f;
    public const float MassPerWeight = 50f;

    /// <summary>Spread of a computer kart's engine, tyre, brake and clutch around the difficulty's value.</summary>
    public const float Spread = 0.05f;

    // Bounds on a stored factor. The garage writes 1 + 0.015 per level, so real saves sit well inside them; a corrupt or
    // hand-edited save is held here. The tyre bound keeps both extremum slips clearly positive (forward 0.47 - 0.23 T
    // is 0.102 at 1.6), the weight bound keeps the mass at 400 kg or more, the engine bound the top speed at 170 mph.
    public const float MaxEngine = 2f;
    public const float MaxTire = 1.6f;
    public const float MaxBrake = 2f;
    public const float MaxClutch = 2f;
    public const float MaxFlexibility = 2f;
    public const float MaxWeight = 2f;

    public float engineModifier = 1f;
    public float tireModifier = 1f;
    public float brakeModifier = 1f;
    public float clutchModifier = 1f;
    public float flexibilityModifier = 1f;
    public float weightModifier = 1f;

    public static string UpgradeKey(int item) => UpgradeKeyPrefix + item.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's modifiers from the stored upgrade factors (0 when a key is absent).</summary>
    public static VehicleConfig FromPlayerUpgrades() => FromPlayerUpgrades(Runtime.Current.Preferences);

    public static VehicleConfig FromPlayerUpgrades(PreferenceStore prefs)
    {
        // Item 4 is both the flexibility and the weight: the two share one stored factor.
        float shared = prefs.GetFloat(UpgradeKey(4));
        var config = new VehicleConfig
        {
            engineModifier = Upgrade(prefs.GetFloat(UpgradeKey(0)), MaxEngine),
            tireModifier = Upgrade(prefs.GetFloat(UpgradeKey(1)), MaxTire),
            brakeModifier = Upgrade(prefs.GetFloat(UpgradeKey(2)), MaxBrake),
            clutchModifier = Upgrade(prefs.GetFloat(UpgradeKey(3)), MaxClutch),
            flexibilityModifier = AsRead(shared, MaxFlexibility),
            weightModifier = AsRead(shared, MaxWeight),
        };
        return config;
    }

    /// <summary>A computer kart's modifiers: stronger with the difficulty (0 to 1), each of the first four spread a little.</summary>
    public static VehicleConfig FromDifficulty(float difficulty) => FromDifficulty(difficulty, Runtime.Current.Random);

    public static VehicleConfig FromDifficulty(float difficulty, GameRandom random)
    {
        float a = EaseDifficulty(difficulty);
        // Drawn in this order, engine first, so a seeded race gives every kart the same modifiers.
        float r1 = random.Range(-Spread, Spread);
        float r2 = random.Range(-Spread, Spread);
        float r3 = random.Range(-Spread, Spread);
        float r4 = random.Range(-Spread, Spread);
        return new VehicleConfig
        {
            engineModifier = 1f + 0.4f * a + r1,
            tireModifier = 1f + 0.4f * a + r2,
            brakeModifier = 1f + 0.3f * a + r3,
            clutchModifier = 1f + 0.3f * a + r4,
            flexibilityModifier = 1f + 0.3f * a,
            weightModifier = 1f + a,
        };
    }

    /// <summary>Ease-in-out of the difficulty: slow at both ends, 0.5 stays 0.5. Outside 0..1 (or NaN) it is held to the range.</summary>
    public static float EaseDifficulty(float d)
    {
        d = float.IsNaN(d) ? 0f : Mathx.Clamp01(d);
        if (d <= 0.5f) return 2f * d * d;
        float u = 1f - d;
        return 1f - 2f * u * u;
    }

    /// <summary>Grip and stiffness of every wheel; the curve values not named here keep the template's.</summary>
    public void ApplyTireConfig(WheelCollider?[] wheelColliders)
    {
        foreach (WheelCollider? w in wheelColliders)
        {
            if (w is null) continue;
            WheelFrictionCurve side = w.SidewaysFriction;
            w.SidewaysFriction = side with
            {
                ExtremumSlip = SidewaysExtremumSlip(tireModifier),
                ExtremumValue = 0.58f + 0.41f * tireModifier,
                Stiffness = 1.8f + 0.2f * flexibilityModifier,
            };
            WheelFrictionCurve forward = w.ForwardFriction;
            w.ForwardFriction = forward with { ExtremumSlip = ForwardExtremumSlip(tireModifier) };
        }
    }

    public static float SidewaysExtremumSlip(float tire) => 0.3f - 0.09f * tire;
    public static float ForwardExtremumSlip(float tire) => 0.47f - 0.23f * tire;

    /// <summary>Mass from the weight modifier and the centre of mass from the kart's marker child.</summary>
    public void ApplyMassConfig(Rigidbody rb, Transform? centerOfMass)
    {
        rb.Mass = MassOf(weightModifier);
        if (centerOfMass != null) rb.CenterOfMass = centerOfMass.LocalPosition;
    }

    public static float MassOf(float weight) => BaseMass - MassPerWeight * weight;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"engine {engineModifier:0.###}, tyre {tireModifier:0.###}, brake {brakeModifier:0.###}, clutch {clutchModifier:0.###}, flexibility {flexibilityModifier:0.###}, weight {weightModifier:0.###}");

    // An upgrade never makes a kart worse than stock: below 1 (or absent, or not a number) it counts as 1.
    private static float Upgrade(float stored, float max) => float.IsNaN(stored) ? 1f : Mathx.Clamp(stored, 1f, max);

    // Flexibility and weight are taken as stored (0 when absent), held within 0..max.
    private static float AsRead(float stored, float max) => float.IsNaN(stored) ? 0f : Mathx.Clamp(stored, 0f, max);
}
