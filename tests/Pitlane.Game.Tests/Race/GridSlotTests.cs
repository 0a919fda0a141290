using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Game.Content.Tracks;

namespace Pitlane.Game.Tests.Race;

public sealed class GridSlotTests
{
    // Generous for a kart: half its width across the road, half its length along it.
    private const float HalfWidth = 0.8f, HalfLength = 1.2f;

    // Every corner of a kart standing on any slot is on the tarmac, not on the kerb or the grass beside it.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_kart_on_any_grid_slot_stands_wholly_on_the_tarmac(int number)
    {
        var runtime = new Runtime();
        BuiltTrack track = runtime.Build(() => RaceScenes.Build(runtime, number));
        TrackGeometry g = track.Plan.Geometry;
        Assert.True(track.GridSlots.Length >= TrackPlan.GridSlots);
        foreach (Transform slot in track.GridSlots)
        {
            Vector3 right = Vector3.Transform(Vector3.UnitX, slot.Rotation), forward = Vector3.Transform(Vector3.UnitZ, slot.Rotation);
            foreach ((float across, float along) in new[] { (-HalfWidth, -HalfLength), (HalfWidth, -HalfLength), (-HalfWidth, HalfLength), (HalfWidth, HalfLength) })
            {
                Vector3 corner = slot.Position + right * across + forward * along;
                RoadFrame f = g.FrameAt(g.Project(corner).S);
                float off = MathF.Abs(Vector3.Dot(corner - f.Position, f.Right));
                Assert.True(off <= f.HalfWidth, $"{slot.Object.Name} of track {number}: a corner stands {off - f.HalfWidth:0.00} m beside the tarmac");
            }
        }
    }
}
