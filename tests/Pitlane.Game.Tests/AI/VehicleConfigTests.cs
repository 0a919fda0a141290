/*
 * Checks how kart modifiers are worked out and what they do to a kart. The first tests call the
 * pure functions that turn a difficulty or stored upgrades into a VehicleConfig, including
 * unusable stored values. The next apply a config to a bare body or wheel and read the physics
 * values back. The last two instantiate whole kart templates and step one frame, because that is
 * when KartEntity builds or keeps its config and passes it to the CarController, tyres and body.
 * The tag and stored values must therefore be in place before that frame.
 */
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Prefs;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.AI;

public sealed class VehicleConfigTests
{
    /// <summary>
    /// The expected values fit 2d² in the lower half and 1 − 2(1 − d)² in the upper: 0.25 gives 2 ×
    /// 0.0625 = 0.125 and 0.75 gives 1 − 0.125 = 0.875. Out-of-range input ends at the nearer
    /// limit, and NaN has to come out as 0 so that it can't spread into the modifiers.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]        // held to the range
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_difficulty_is_eased_in_and_out(float difficulty, float expected)
    {
        Assert.Equal(expected, VehicleConfig.EaseDifficulty(difficulty), 6);
    }

    // The table of computer karts: engine and tyre 1 + 0.4a, brake and clutch 1 + 0.3a, each ± 0.05; flexibility 1 + 0.3a
    // and weight 1 + a exactly.
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 450f)]
    [InlineData(0.5f, 1.2f, 1.15f, 1.15f, 425f)]
    [InlineData(1f, 1.4f, 1.3f, 1.3f, 400f)]
    public void Computer_karts_grow_stronger_with_the_difficulty(float difficulty, float engine, float brake, float flexibility, float mass)
    {
        // One seeded generator serves all 50 rounds, so the spreads differ from round to round but
        // a failure repeats on the next run.
        var random = new GameRandom(7);
        for (int k = 0; k < 50; k++)
        {
            VehicleConfig c = VehicleConfig.FromDifficulty(difficulty, random);
            Assert.InRange(c.engineModifier, engine - 0.05f, engine + 0.05f);
            Assert.InRange(c.tireModifier, engine - 0.05f, engine + 0.05f);
            Assert.InRange(c.brakeModifier, brake - 0.05f, brake + 0.05f);
            Assert.InRange(c.clutchModifier, brake - 0.05f, brake + 0.05f);
            // Flexibility and weight have no random part, so they are compared with a tolerance
            // for rounding only, not with a range.
            Assert.Equal(flexibility, c.flexibilityModifier, 5);
            // The expected masses fit 500 − 50 × weight: at difficulty 0.5 the weight modifier is
            // 1 + 0.5 = 1.5, which gives 425. A higher weight modifier means a lighter kart.
            Assert.Equal(mass, VehicleConfig.MassOf(c.weightModifier), 3);
        }
    }

    [Fact]
    public void The_four_spreads_are_drawn_engine_first_from_the_given_generator()
    {
        // A second generator with the same seed replays the draws made inside FromDifficulty. Each
        // assertion below takes the next value, so their order is part of the test: swapping two
        // of them, or drawing the spreads in another order, compares the wrong numbers.
        var a = new GameRandom(3);
        VehicleConfig c = VehicleConfig.FromDifficulty(0.5f, new GameRandom(3));
        Assert.Equal(1.2f + a.Range(-0.05f, 0.05f), c.engineModifier, 6);
        Assert.Equal(1.2f + a.Range(-0.05f, 0.05f), c.tireModifier, 6);
        Assert.Equal(1.15f + a.Range(-0.05f, 0.05f), c.brakeModifier, 6);
        Assert.Equal(1.15f + a.Range(-0.05f, 0.05f), c.clutchModifier, 6);
    }

    public static TheoryData<float?, float?, float, float, float, float> PlayerCases => new()
    {
        // stored engine, stored item 4 → engine, flexibility, weight, mass
        { null, null, 1f, 0f, 0f, 500f },          // a fresh install
        { 1f, 1f, 1f, 1f, 1f, 450f },              // every item at level 0
        { 1.15f, 1.15f, 1.15f, 1.15f, 1.15f, 442.5f }, // level 10
        { 0.5f, 0.5f, 1f, 0.5f, 0.5f, 475f },      // an engine below stock is raised; item 4 is taken as read
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void The_players_kart_follows_the_stored_upgrades(float? engine, float? item4, float expectEngine, float expectFlex, float expectWeight, float mass)
    {
        PreferenceStore prefs = PreferenceStore.InMemory();
        // A null case leaves the key unwritten, which is different from storing 0: a missing
        // engine upgrade has to read as 1 and a missing item 4 as 0.
        if (engine is { } e) prefs.SetFloat("upgradeFeature0", e);
        if (item4 is { } f) prefs.SetFloat("upgradeFeature4", f);
        VehicleConfig c = VehicleConfig.FromPlayerUpgrades(prefs);
        Assert.Equal(expectEngine, c.engineModifier);
        Assert.Equal(1f, c.tireModifier);
        Assert.Equal(expectFlex, c.flexibilityModifier);
        // Weight takes the same stored item as flexibility, so 1.15 gives a mass of 500 − 50 ×
        // 1.15 = 442.5.
        Assert.Equal(expectWeight, c.weightModifier);
        Assert.Equal(mass, VehicleConfig.MassOf(c.weightModifier), 3);
    }

    // A corrupt or hand-edited save: whatever is stored, the mass stays positive, both extremum slips stay positive and
    // every modifier is a finite number.
    [Theory]
    [InlineData(1e9f)]
    [InlineData(-1e9f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    [InlineData(12f)]
    [InlineData(4f)]
    public void Corrupt_stored_factors_are_held_to_safe_bounds(float stored)
    {
        PreferenceStore prefs = PreferenceStore.InMemory();
        // All five upgrade keys get the bad value, so a modifier can't pass merely because its own
        // key was left at the default.
        for (int i = 0; i < 5; i++) prefs.SetFloat("upgradeFeature" + i, stored);
        VehicleConfig c = VehicleConfig.FromPlayerUpgrades(prefs);

        foreach (float m in new[] { c.engineModifier, c.tireModifier, c.brakeModifier, c.clutchModifier, c.flexibilityModifier, c.weightModifier })
        {
            // Finiteness is checked for all six modifiers, since infinity or NaN would carry on
            // into the masses, slips and speeds computed from them.
            Assert.True(float.IsFinite(m), c.ToString());
        }

        Assert.InRange(c.engineModifier, 1f, VehicleConfig.MaxEngine);
        Assert.InRange(c.tireModifier, 1f, VehicleConfig.MaxTire);
        Assert.InRange(c.weightModifier, 0f, VehicleConfig.MaxWeight);
        Assert.True(VehicleConfig.MassOf(c.weightModifier) >= 400f);
        // Slip shrinks as the tyre modifier grows, so the upper bound on the modifier is what
        // keeps both slips above zero.
        Assert.True(VehicleConfig.ForwardExtremumSlip(c.tireModifier) >= 0.1f);
        Assert.True(VehicleConfig.SidewaysExtremumSlip(c.tireModifier) >= 0.15f);

        // And the kart takes it: a body refuses a mass that is not positive, so this would throw without the bounds.
        var runtime = new Runtime();
        var body = runtime.CreateObject("kart").Add<Rigidbody>();
        // The second argument may be null; the mass must still be set.
        c.ApplyMassConfig(body, null);
        Assert.True(body.Mass > 0f);
    }

    /// <summary>
    /// The rows fit straight lines: sideways slip 0.3 − 0.09 × tyre, sideways value 0.58 + 0.41 ×
    /// tyre, stiffness 1.8 + 0.2 × flexibility and forward slip 0.47 − 0.23 × tyre. For a tyre of
    /// 1.2 and a flexibility of 1.15 that is 0.192, 1.072, 2.03 and 0.194.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.21f, 0.99f, 1.8f, 0.24f)]
    [InlineData(1f, 1f, 0.21f, 0.99f, 2.0f, 0.24f)]
    [InlineData(1.2f, 1.15f, 0.192f, 1.072f, 2.03f, 0.194f)]
    [InlineData(1.4f, 1.3f, 0.174f, 1.154f, 2.06f, 0.148f)]
    public void Tyres_get_the_grip_of_the_modifiers_and_keep_the_rest(float tire, float flex, float sideSlip, float sideValue, float stiffness, float forwardSlip)
    {
        var runtime = new Runtime();
        var wheel = runtime.CreateObject("wheel").Add<WheelCollider>();
        // The starting curves differ from the expected results, so a value that was never written
        // shows up, as does one that should have been kept.
        var templateForward = new WheelFrictionCurve(0.3f, 1.1f, 0.8f, 0.75f, 1.6f);
        var templateSide = new WheelFrictionCurve(0.3f, 0.9f, 0.6f, 0.72f, 1.1f);
        wheel.ForwardFriction = templateForward;
        wheel.SidewaysFriction = templateSide;

        // The null entry checks that a missing wheel is skipped without an exception.
        new VehicleConfig { tireModifier = tire, flexibilityModifier = flex }.ApplyTireConfig(new WheelCollider?[] { wheel, null });

        Assert.Equal(sideSlip, wheel.SidewaysFriction.ExtremumSlip, 4);
        Assert.Equal(sideValue, wheel.SidewaysFriction.ExtremumValue, 4);
        Assert.Equal(stiffness, wheel.SidewaysFriction.Stiffness, 4);
        Assert.Equal(templateSide.AsymptoteSlip, wheel.SidewaysFriction.AsymptoteSlip);
        Assert.Equal(templateSide.AsymptoteValue, wheel.SidewaysFriction.AsymptoteValue);
        Assert.Equal(forwardSlip, wheel.ForwardFriction.ExtremumSlip, 4);
        // Only the slip may change on the forward curve. Copying the new slip into the template
        // makes this one comparison cover the remaining fields.
        Assert.Equal(templateForward with { ExtremumSlip = wheel.ForwardFriction.ExtremumSlip }, wheel.ForwardFriction);
    }

    // On the karts themselves: the computer kart from the difficulty (65 × engine, 78 at 0.5), the player's from the
    // upgrades (85 × engine); both pass the modifiers on to the vehicle controller, the tyres and the body.
    [Fact]
    public void Kart_templates_set_themselves_up_on_their_first_frame()
    {
        // The difficulty is static and outlives the test, so it is saved here and put back in the
        // finally block even when an assertion fails.
        float difficulty = GameData.difficulty;
        try
        {
            GameData.difficulty = 0.5f;
            var runtime = new Runtime();
            Pitlane.Game.Content.Scenes.RegisterAll(runtime);
            runtime.Preferences.SetFloat("upgradeFeature0", 1.15f);
            SceneObject ai = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(AIKartTemplate.Path)!);
            // The player's kart is placed 10 units along x so that the two karts don't start in
            // the same spot.
            SceneObject player = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(PlayerKartTemplate.Path)!, new System.Numerics.Vector3(10f, 0f, 0f), System.Numerics.Quaternion.Identity);
            runtime.Frame(0.02);

            CarController aiCar = ai.Get<CarController>()!;
            VehicleConfig aiConfig = ai.Get<KartEntity>()!.vehicleConfig;
            // The engine spread of ± 0.05 moves the top speed by 65 × 0.05 = 3.25 either way.
            Assert.InRange(aiCar.m_Topspeed, 78f - 3.25f, 78f + 3.25f);
            Assert.Equal(65f * aiConfig.engineModifier, aiCar.m_Topspeed, 4);
            Assert.Equal(aiConfig.brakeModifier, aiCar.brakeModifier);
            Assert.Equal(425f, ai.Get<Rigidbody>()!.Mass, 3);
            Assert.Equal(2.03f, aiCar.m_WheelColliders[3]!.SidewaysFriction.Stiffness, 4);

            CarController playerCar = player.Get<CarController>()!;
            Assert.Equal(85f * 1.15f, playerCar.m_Topspeed, 4);
            Assert.Equal(1.15f, playerCar.engineModifier);
            // Item 4 was not stored, so weight and flexibility are 0: the mass stays at 500 and
            // the stiffness below at 1.8.
            Assert.Equal(500f, player.Get<Rigidbody>()!.Mass, 3);
            Assert.Equal(1.8f, playerCar.m_WheelColliders[0]!.SidewaysFriction.Stiffness, 4);
            Assert.Equal(player.FindChild("centerOfMass")!.Transform.LocalPosition, player.Get<Rigidbody>()!.CenterOfMass);
        }
        finally
        {
            GameData.difficulty = difficulty;
        }
    }

    [Fact]
    public void A_kart_with_another_tag_keeps_its_template_modifiers_and_top_speed()
    {
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        SceneObject kart = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(AIKartTemplate.Path)!);
        // The tag has to change before the first frame, or the kart would take its config from the
        // difficulty.
        kart.Tag = "Untagged";
        KartEntity entity = kart.Get<KartEntity>()!;
        entity.vehicleConfig = new VehicleConfig { engineModifier = 1.3f, tireModifier = 1.4f, flexibilityModifier = 1.3f, weightModifier = 2f };
        float topSpeed = kart.Get<CarController>()!.m_Topspeed;
        runtime.Frame(0.02);

        // The engine modifier of 1.3 reaches the controller but doesn't scale the top speed here,
        // unlike on the tagged karts.
        Assert.Equal(topSpeed, kart.Get<CarController>()!.m_Topspeed);
        Assert.Equal(1.3f, kart.Get<CarController>()!.engineModifier);
        Assert.Equal(400f, kart.Get<Rigidbody>()!.Mass, 3);
        Assert.Equal(0.174f, kart.Get<CarController>()!.m_WheelColliders[1]!.SidewaysFriction.ExtremumSlip, 4);
    }
}
