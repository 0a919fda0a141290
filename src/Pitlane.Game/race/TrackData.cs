namespace Pitlane.Game.Race;

/// <summary>
/// Fixed per-track tables, indexed by track number minus one. Each average lap time is about the lap length
/// divided by the average speed.
/// </summary>
public static class TrackData
{
    /// <summary>Metres per second.</summary>
    public static readonly float[] averageSpeed = { 12f, 16f, 17f, 16f };

    /// <summary>Metres per lap.</summary>
    public static readonly float[] length = { 310.95f, 998f, 600f, 754f };

    /// <summary>Seconds.</summary>
    public static readonly float[] averageLapTimes = { 26f, 62f, 35f, 47f };

    /// <summary>
    /// The table index of a track number. A number outside 1 to 4 means a writer broke its promise; reading
    /// a neighbouring table entry (or past the end) would hide that, so it fails here, naming the value.
    /// </summary>
    public static int Index(int trackNumber) => Number(trackNumber) - 1;

    internal static int Number(int trackNumber) =>
        trackNumber is >= 1 and <= GameData.TrackCount
            ? trackNumber
            : throw new ArgumentOutOfRangeException(nameof(trackNumber), trackNumber, $"Track {trackNumber} does not exist; tracks are numbered 1 to {GameData.TrackCount}.");

    public static float AverageSpeedOf(int trackNumber) => averageSpeed[Index(trackNumber)];
    public static float LengthOf(int trackNumber) => length[Index(trackNumber)];
    public static float AverageLapTimeOf(int trackNumber) => averageLapTimes[Index(trackNumber)];
}
