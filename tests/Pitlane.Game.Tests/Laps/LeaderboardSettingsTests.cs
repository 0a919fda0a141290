/*
 * Checks that settings JSON loaded from a temporary folder replaces the static leaderboard ids, or
 * leaves the built-in ones in force when the list is short or has a blank entry.
 */
using Pitlane.Game.Frontend.Services;
using Pitlane.Services;

namespace Pitlane.Game.Tests.Laps;

public sealed class LeaderboardSettingsTests
{
    [Theory]
    [InlineData("""{ "gameServices": { "trackLeaderboardIds": ["a1", "b2", "c3", "d4"] } }""", "c3")]
    [InlineData("""{ "gameServices": { "trackLeaderboardIds": ["a1", "b2"] } }""", null)]
    [InlineData("""{ "gameServices": { "trackLeaderboardIds": ["a1", "", "c3", "d4"] } }""", null)]
    public void The_track_leaderboards_come_from_the_settings_or_stay_built_in(string json, string? third)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-boards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string[] saved = GameServices.trackLeaderboardIds;
        try
        {
            File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), json);
            GameServices.Configure(ServiceSettings.Load(dir).GameServices.TrackLeaderboardIds);
            // The third case has a usable "c3" at index 2 yet expects the default, so one blank
            // entry rejects the list rather than its own slot.
            Assert.Equal(third ?? GameServices.DefaultLeaderboardIds[2], GameServices.trackLeaderboardIds[2]);
        }
        finally
        {
            GameServices.trackLeaderboardIds = saved;
            Directory.Delete(dir, recursive: true);
        }
    }
}
