/*
 * Sets up the world that the driving tests share: a runtime with the track loaded and the player
 * kart's main components looked up once. Tests press keys through Hold, advance with Step or
 * Seconds, then read the components.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Tests.Kart;

/// <summary>The test track with the player's kart on its start line, stepped one 0.02 s frame (one fixed step) at a time.</summary>
internal sealed class KartWorld
{
    public const float Dt = 0.02f;

    /// <summary>
    /// The callback runs after the content is registered but before the scene loads, so preferences
    /// written in it are in place when the kart is created.
    /// </summary>
    public KartWorld(Action<Runtime>? beforeLoad = null)
    {
        Runtime = new Runtime();
        PlayerKartTemplate.Register(Runtime);
        TestTrack.Register(Runtime);
        beforeLoad?.Invoke(Runtime);
        Runtime.LoadSceneNow(TestTrack.SceneName);
        Kart = Runtime.FindWithTag(KartController.KartTag) ?? throw new InvalidOperationException("The test track has no player kart.");
        Input = Kart.Require<KartController>();
        Car = Kart.Require<CarController>();
        Body = Kart.Require<Rigidbody>();
    }

    public Runtime Runtime { get; }
    public SceneObject Kart { get; }
    public KartController Input { get; }
    public CarController Car { get; }
    public Rigidbody Body { get; }

    public float Speed => Body.Velocity.Length();
    public Vector3 Position => Kart.Transform.Position;

    public void Hold(Key key, bool down = true) => Runtime.Input.SetKey(key, down);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
    }

    /// <summary>
    /// Rounded because a quotient just under a whole number would lose a frame in the cast.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));
}
