using System.Numerics;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleBurst"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// A short spray of glowing points (sparks, dust): <see cref="Play()"/> throws <see cref="Count"/> particles out from
/// the object's position, up and away from it; they fall under <see cref="Gravity"/>, fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and die after their lifetime. They move in scaled time, so a
/// paused race holds them in the air. The renderer draws them as quads facing the camera.
/// Particles live in one array made when the component is created; a burst over a full array replaces the oldest,
/// so playing never allocates.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private int oldest;
    private GameRandom? random;

    public int Count { get; set; } = 18;

    /// <summary>Most particles alive at once.</summary>
    public int Capacity { get; set; } = 72;

    public float Speed { get; set; } = 5f;

    /// <summary>Each particle's speed is <see cref="Speed"/> times 1 ± this.</summary>
    public float SpeedJitter { get; set; } = 0.5f;

    /// <summary>How far the spray leans toward the object's up axis: 0 all round, 1 mostly upward.</summary>
    public float UpBias { get; set; } = 0.6f;

    public float Lifetime { get; set; } = 0.35f;

    /// <summary>Width of a particle's quad in metres.</summary>
    public float Size { get; set; } = 0.05f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public Color StartColor { get; set; } = new(1f, 0.9f, 0.55f);
    public Color EndColor { get; set; } = new(1f, 0.35f, 0.05f, 0f);

    /// <summary>How many times a burst was played; tests and the renderer's figures read it.</summary>
    public int PlayCount { get; private set; }

    public int AliveCount => alive;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    protected internal override void OnCreate()
    {
        particles = new Particle[Math.Max(1, Capacity)];
        // One draw from the engine's generator: a seeded race gives the same sparks, and the burst's own
        // sequence leaves the race's draws alone however many sparks fly.
        random = new GameRandom((int)Runtime.Random.NextUInt());
    }

    /// <summary>Throws a burst from the object's position.</summary>
    public void Play() => Play(Transform.Position);

    /// <summary>Throws a burst from <paramref name="at"/>.</summary>
    public void Play(Vector3 at)
    {
        if (random is null) return;
        PlayCount++;
        Vector3 up = Transform.Up;
        for (int i = 0; i < Count; i++)
        {
            Vector3 direction = RandomDirection(random) + up * UpBias;
            float length = direction.Length();
            direction = length > 1e-4f ? direction / length : up;
            float speed = Speed * (1f + SpeedJitter * (random.Value * 2f - 1f));
            float life = Lifetime * (0.6f + 0.8f * random.Value);
            Spawn(new Particle { Position = at, Velocity = direction * speed, Lifetime = life });
        }
    }

    /// <summary>Colour of a particle at its age, fading toward <see cref="EndColor"/>.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime > 0f ? Mathx.Clamp01(p.Age / p.Lifetime) : 1f);

    protected internal override void FrameStep()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0f || alive == 0) return;
        Vector3 fall = Gravity * dt;
        for (int i = alive - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
        }

        if (oldest >= alive) oldest = 0;
    }

    private void Spawn(in Particle p)
    {
        if (alive < particles.Length)
        {
            particles[alive++] = p;
            return;
        }

        particles[oldest] = p;
        oldest = (oldest + 1) % particles.Length;
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        // Uniform on the sphere: height uniform in [-1, 1], angle uniform around.
        float y = random.Value * 2f - 1f;
        float angle = random.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(angle), y, r * MathF.Sin(angle));
    }
}
