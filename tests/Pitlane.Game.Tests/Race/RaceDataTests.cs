/*
 * Checks the static configuration, the per-track tables and the initial lap record that a race
 * starts from. The defaults are read by reflection from a second copy of the game assembly, while
 * the other tests use the copy already loaded. The table tests need no scene or runtime.
 */
using System.Reflection;
using System.Runtime.Loader;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Race;

public sealed class RaceDataTests
{
    [Fact]
    public void Race_configuration_starts_from_its_defaults()
    {
        // Other tests change the race configuration of this process; a fresh copy of the game's assembly has its own
        // statics, as a newly started game has.
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        // Unload is allowed because the context was created as collectible; on any other context
        // it throws.
        try
        {
            Assembly game = context.LoadFromAssemblyPath(typeof(GameData).Assembly.Location);
            Type data = game.GetType(typeof(GameData).FullName!)!;
            // Proves that a second copy was really loaded. With the shared type, the values below
            // would depend on which tests ran before.
            Assert.NotSame(typeof(GameData), data);
            object? Field(string name) => data.GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

            Assert.Equal(new object?[] { 1, 2, 60, 8 }, new[] { Field("minLap"), Field("minPlayer"), Field("maxLap"), Field("maxPlayer") });
            Assert.Equal(new object?[] { 2, 4, 1, 0.5f }, new[] { Field("lap"), Field("player"), Field("track"), Field("difficulty") });
            Assert.Equal(false, Field("isIntroduction"));
            Assert.Equal(false, Field("isTimeTrial"));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// Speed, length and lap time have to be changed together. Track 1 gives 310.95 / 12 = 25.91 s
    /// against a table time of 26 s, a ratio of 0.997, inside the 5 % allowed.
    /// </summary>
    [Theory]
    [InlineData(1, 12f, 310.95f, 26f, "karting1")]
    [InlineData(2, 16f, 998f, 62f, "karting2")]
    [InlineData(3, 17f, 600f, 35f, "karting3")]
    [InlineData(4, 16f, 754f, 47f, "karting4")]
    public void Each_track_has_its_table_entries_and_scene(int track, float speed, float length, float lapTime, string scene)
    {
        Assert.Equal(speed, TrackData.AverageSpeedOf(track));
        Assert.Equal(length, TrackData.LengthOf(track));
        Assert.Equal(lapTime, TrackData.AverageLapTimeOf(track));
        Assert.Equal(scene, GameData.SceneName(track));
        // The tables agree: a lap at the average speed takes about the average lap time.
        Assert.InRange(length / speed / lapTime, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-3)]
    public void A_track_number_outside_one_to_four_fails_naming_it(int track)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TrackData.LengthOf(track));
        Assert.Contains(track.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameData.SceneName(track));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackData.AverageSpeedOf(track));
    }

    [Fact]
    public void A_new_lap_record_has_passed_no_waypoint_and_no_lap()
    {
        var stat = new PlayerStat();
        // Waypoint indices start at 0, so -1 can mean that none has been passed yet.
        Assert.Equal((-1, -1), (stat.lapStatus, stat.lapStatusForNewLap));
        Assert.Equal((0, 0), (stat.lapCount, stat.lapCountForNewLap));
        Assert.False(stat.dontCountLap);
        Assert.Null(stat.kart);
    }
}
