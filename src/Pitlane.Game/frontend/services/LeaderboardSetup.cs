using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Race;
using Pitlane.Services;
using Pitlane.Services.GameServices;

namespace Pitlane.Game.Frontend.Services;

/// <summary>Stands up the desktop's game-services platform with one leaderboard per track.</summary>
public static class LeaderboardSetup
{
    /// <summary>The local platform over <c>leaderboards.json</c> in <paramref name="dataDirectory"/> (in memory when null).</summary>
    public static LocalGameServices CreateLocal(ServiceDispatcher dispatcher, string? dataDirectory, GameServicesSettings settings)
    {
        var boards = new LeaderboardBoard[GameData.TrackCount];
        for (int track = 1; track <= boards.Length; track++)
        {
            long average = LapCounter.LapMilliseconds(TrackData.AverageLapTimeOf(track));
            boards[track - 1] = new LeaderboardBoard(GameServices.trackLeaderboardIds[track - 1], TrackCatalog.Get(track).Title, average);
        }

        LeaderboardStore store = dataDirectory is null ? LeaderboardStore.InMemory() : LeaderboardStore.Open(dataDirectory);
        return new LocalGameServices(dispatcher, store, settings, boards);
    }
}
