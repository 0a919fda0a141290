/*
 * Checks two rendering pieces that share no state, the quality settings and the particle burst.
 * The quality tests drive a fresh settings object and compare neighbouring entries of its static
 * level table. The particle tests go through one helper that builds a seeded runtime holding a
 * burst; a test then calls Play and steps frames, because particles move and age as the runtime's
 * frames advance.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests.Rendering;

public class QualityAndParticleTests
{
    /// <summary>
    /// Stepping past either end stops there: down from 0 stays at 0, and eight steps up from 0 end
    /// at 5. SetLevel holds its argument to the same range, 9 becoming 5 and -3 becoming 0, and
    /// those two calls together leave two warnings.
    /// </summary>
    [Fact]
    public void Quality_steps_stay_within_the_six_levels_and_an_unknown_level_is_held_and_logged()
    {
        var q = new QualitySettings();
        Assert.Equal(6, QualitySettings.Levels.Count);
        Assert.Equal(QualitySettings.DefaultLevel, q.Level);

        q.SetLevel(0);
        q.DecreaseLevel();
        Assert.Equal(0, q.Level);
        for (int i = 0; i < 8; i++) q.IncreaseLevel();
        Assert.Equal(5, q.Level);
        Assert.Equal("Ultra", q.CurrentName);

        using var log = new MemoryLogSink();
        q.SetLevel(9);
        Assert.Equal(5, q.Level);
        q.SetLevel(-3);
        Assert.Equal(0, q.Level);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Levels_draw_less_the_lower_they_go()
    {
        IReadOnlyList<QualityLevel> levels = QualitySettings.Levels;
        // Draw distance must rise strictly from level to level, while density and filtering may be
        // equal on neighbours.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
            Assert.True(levels[i].SceneryDensity >= levels[i - 1].SceneryDensity);
            Assert.True(levels[i].Filtering >= levels[i - 1].Filtering);
        }

        Assert.False(levels[0].RearViewMirror);
        Assert.All(levels.Skip(1), l => Assert.True(l.RearViewMirror));
    }

    [Theory]
    [InlineData(1650, 825, true, true)]
    [InlineData(0, 900, true, false)]
    [InlineData(1600, -1, false, false)]
    public void A_resolution_request_is_kept_unless_it_cannot_be_drawn(int w, int h, bool full, bool kept)
    {
        var q = new QualitySettings();
        q.SetResolution(w, h, full);
        // Width and height must both be above zero; otherwise the request is dropped and
        // Resolution stays null, as for 0 x 900.
        Assert.Equal(kept ? new ResolutionRequest(w, h, full) : null, q.Resolution);
    }

    private static (Runtime Runtime, ParticleBurst Burst) Burst(int seed = 1, int count = 10, int capacity = 30)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed });
        ParticleBurst burst = rt.Build(() =>
        {
            ParticleBurst b = rt.CreateObject("sparks").Add<ParticleBurst>();
            b.Count = count;
            b.Capacity = capacity;
            b.Lifetime = 0.5f;
            return b;
        });
        rt.Frame(0.02);
        return (rt, burst);
    }

    [Fact]
    public void A_burst_flies_in_scaled_time_fades_and_dies_within_its_lifetime()
    {
        (Runtime rt, ParticleBurst b) = Burst();
        var at = new Vector3(3f, 1f, 2f);
        b.Play(at);
        Assert.Equal(10, b.AliveCount);
        Assert.All(b.Alive.ToArray(), p => Assert.Equal(at, p.Position));

        rt.Frame(0.05);
        Vector3[] moved = b.Alive.ToArray().Select(p => p.Position).ToArray();
        Assert.All(moved, p => Assert.NotEqual(at, p));

        rt.Time.TimeScale = 0f;
        // Fifty frames of 0.05 s are 2.5 s of unscaled time, far past the longest life, so
        // particles that aged while paused would be gone here.
        for (int i = 0; i < 50; i++) rt.Frame(0.05);
        Assert.Equal(moved, b.Alive.ToArray().Select(p => p.Position).ToArray());

        rt.Time.TimeScale = 1f;
        for (int i = 0; i < 15; i++) rt.Frame(0.05);   // 0.8 s: past the longest life, 1.4 × 0.5 s
        Assert.Equal(0, b.AliveCount);
    }

    [Fact]
    public void Bursts_over_a_full_array_replace_the_oldest_without_allocating_and_repeat_from_the_seed()
    {
        (Runtime rt, ParticleBurst b) = Burst(count: 12, capacity: 30);
        // Five bursts of 12 ask for 60 particles in an array of 30, so it is full and replacement
        // has already run before allocation is measured.
        for (int i = 0; i < 5; i++)
        {
            b.Play(Vector3.Zero);
            rt.Frame(0.01);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            b.Play(Vector3.UnitX * i);
            rt.Frame(0.01);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, b.AliveCount);

        (Runtime _, ParticleBurst again) = Burst(count: 12, capacity: 30);
        (Runtime _, ParticleBurst other) = Burst(seed: 2, count: 12, capacity: 30);
        // No frame follows Play, so the particles still sit at the origin and seeds 1 and 2 must
        // differ in some other value.
        again.Play(Vector3.Zero);
        other.Play(Vector3.Zero);
        (Runtime _, ParticleBurst first) = Burst(count: 12, capacity: 30);
        first.Play(Vector3.Zero);
        Assert.Equal(first.Alive.ToArray(), again.Alive.ToArray());
        Assert.NotEqual(first.Alive.ToArray(), other.Alive.ToArray());
    }
}
