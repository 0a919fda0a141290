namespace Pitlane.Services.GameServices;

/// <summary>
/// The game-services platform's settings: the leaderboard of each track, in track order. Bound as the
/// "gameServices" section of <c>services.json</c>.
/// </summary>
public sealed class GameServicesSettings : ServiceSection
{
    public const int TrackCount = 4;

    public string[] TrackLeaderboardIds { get; init; } =
    {
        "CgkIpitlaneTrack01",
        "CgkIpitlaneTrack02",
        "CgkIpitlaneTrack03",
        "CgkIpitlaneTrack04",
    };

    public override string? Problem()
    {
        if (TrackLeaderboardIds is null || TrackLeaderboardIds.Length != TrackCount) return $"trackLeaderboardIds must list one identifier per track ({TrackCount})";
        foreach (string id in TrackLeaderboardIds)
        {
            if (string.IsNullOrWhiteSpace(id) || id.Length > 200) return "every leaderboard identifier must be a short non-empty text";
        }

        return null;
    }
}
