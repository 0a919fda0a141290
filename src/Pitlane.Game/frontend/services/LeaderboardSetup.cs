using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Race;
using Pitlane.Services;
using Pitlane.Services.GameServices;

namespace Pitlane.Game.Frontend.Services;

/// <summary>Stands up the desktop's game-services platform with one leaderboard per track.</summary>
public static class LeaderboardSetup
{
    /// <summary>
    /// The local platform over <c>leaderboards.json</c> in <paramref name="dataDirectory"/> (in memory when null),
    /// with its leaderboard screen and sign-in message drawn in <paramref name="runtime"/>.
    /// </summary>
    public static LocalGameServices CreateLocal(Runtime runtime, ServiceDispatcher dispatcher, string? dataDirectory, GameServicesSettings settings)
    {
        var boards = new LeaderboardBoard[GameData.TrackCount];
        for (int track = 1; track <= boards.Length; track++)
        {
            long average = LapCounter.LapMilliseconds(TrackData.AverageLapTimeOf(track));
            boards[track - 1] = new LeaderboardBoard(GameServices.trackLeaderboardIds[track - 1], TrackCatalog.Get(track).Title, average);
        }

        LeaderboardStore store = dataDirectory is null ? LeaderboardStore.InMemory() : LeaderboardStore.Open(dataDirectory);
        var services = new LocalGameServices(dispatcher, store, settings, boards);
        services.Screen = new LeaderboardScreen(runtime, services, FormatLap);
        services.SignInMessage = new SignInNotice(runtime, dispatcher, services);
        return services;
    }

    private static string FormatLap(long milliseconds)
    {
        Span<char> text = stackalloc char[LapCounter.MaxTimeLength];
        return new string(text[..LapCounter.FormatMilliseconds(milliseconds, text)]);
    }
}
