using Pitlane.Game.Race;
using static Pitlane.Game.Content.Tracks.TrackLayout;

namespace Pitlane.Game.Content.Tracks;

/// <summary>
/// The four tracks as data. Each lap length comes from the race tables, so the standings and the rewards agree
/// with the road that is built; corner radii are kept wide enough for a kart near the track's average speed.
/// </summary>
public static class TrackCatalog
{
    /// <summary>Lateral grip a kart can lean on through a corner, in g, at <see cref="CornerSpeedShare"/> of the average speed.</summary>
    public const float CornerGrip = 0.9f;

    /// <summary>Share of the track's average speed a kart should keep through its tightest corner.</summary>
    public const float CornerSpeedShare = 0.85f;

    private static readonly TrackLayout[] layouts = { WillowPark(), RidgeRun(), CanyonLoop(), AmberWoods() };

    public static int Count => layouts.Length;

    /// <summary>The layout of track 1 to 4; any other number throws, naming it.</summary>
    public static TrackLayout Get(int trackNumber) => layouts[TrackData.Index(trackNumber)];

    /// <summary>The tightest radius a kart takes at <see cref="CornerSpeedShare"/> of the average speed without sliding wide.</summary>
    public static float MinimumRadiusFor(int trackNumber)
    {
        float v = TrackData.AverageSpeedOf(trackNumber) * CornerSpeedShare;
        return v * v / (CornerGrip * 9.81f);
    }

    // A short kart circuit in a park: one straight, a hairpin, and a run of tight esses.
    private static TrackLayout WillowPark() => new()
    {
        Number = 1,
        Title = "Willow Park",
        Length = TrackData.length[0],
        StartLine = 26f,
        MinimumRadius = MinimumRadiusFor(1),
        Runoff = 2.5f,
        ClosingStraights = (0, 7),
        Pieces = new[]
        {
            Straight(56, 7.5f),
            Right(90, 14, 7),
            Straight(18, 7),
            Right(95, 13, 7),
            Left(75, 13, 7),
            Straight(12, 7),
            Right(160, 12.5f, 8),
            Straight(26, 7),
            Left(55, 15, 7),
            Right(145, 14, 7),
            Straight(14, 7.5f),
        },
        Theme = new TrackTheme
        {
            Grass = new Color(0.36f, 0.62f, 0.26f),
            Runoff = new Color(0.55f, 0.7f, 0.35f),
            Asphalt = new Color(0.3f, 0.31f, 0.33f),
            Sky = new Color(0.56f, 0.76f, 0.96f),
            Fog = new Color(0.7f, 0.82f, 0.95f),
            FogStart = 60f,
            FogEnd = 260f,
            Ambient = new Color(0.42f, 0.45f, 0.5f),
            Sun = new Color(1f, 0.97f, 0.9f),
            SunIntensity = 1.05f,
            SunAngles = new Vector2(50f, 30f),
            Scenery = SceneryStyle.Park,
            Foliage = new Color(0.25f, 0.5f, 0.2f),
            FoliageAlt = new Color(0.42f, 0.62f, 0.24f),
            Density = 0.55f,
            StandSeats = new Color(0.15f, 0.35f, 0.75f),
        },
    };

    // A long, fast mountain road: two long straights with slipstream zones, a climb to a crest and a plunge back.
    private static TrackLayout RidgeRun() => new()
    {
        Number = 2,
        Title = "Ridge Run",
        Length = TrackData.length[1],
        StartLine = 60f,
        MinimumRadius = MinimumRadiusFor(2),
        Runoff = 4f,
        ClosingStraights = (5, 9),
        Heights = new[]
        {
            new HeightKey(0f, 0f), new HeightKey(0.15f, 0f), new HeightKey(0.3f, 8f), new HeightKey(0.45f, 14f),
            new HeightKey(0.6f, 13f), new HeightKey(0.75f, 4f), new HeightKey(0.9f, 0f),
        },
        AirZones = new[] { new AirStretch(0f, 0.14f), new AirStretch(0.44f, 0.61f) },
        Pieces = new[]
        {
            Straight(200, 10),
            Right(90, 45, 10),
            Straight(100, 10),
            Left(40, 70, 10),
            Right(130, 35, 10),
            Straight(165, 10),
            Right(60, 50, 10),
            Left(50, 60, 9.5f),
            Right(80, 30, 10),
            Straight(124, 10),
            Right(90, 40, 10),
        },
        Theme = new TrackTheme
        {
            Grass = new Color(0.3f, 0.48f, 0.24f),
            Runoff = new Color(0.52f, 0.5f, 0.42f),
            Asphalt = new Color(0.26f, 0.27f, 0.29f),
            Sky = new Color(0.62f, 0.74f, 0.88f),
            Fog = new Color(0.72f, 0.78f, 0.86f),
            FogStart = 90f,
            FogEnd = 420f,
            Ambient = new Color(0.4f, 0.43f, 0.5f),
            Sun = new Color(1f, 0.95f, 0.86f),
            SunIntensity = 1f,
            SunAngles = new Vector2(40f, -60f),
            Scenery = SceneryStyle.Pines,
            Foliage = new Color(0.13f, 0.32f, 0.18f),
            FoliageAlt = new Color(0.18f, 0.4f, 0.22f),
            Density = 0.6f,
            StandSeats = new Color(0.75f, 0.18f, 0.15f),
        },
    };

    // A technical canyon circuit: chicanes and linked corners where the line matters more than the power.
    private static TrackLayout CanyonLoop() => new()
    {
        Number = 3,
        Title = "Canyon Loop",
        Length = TrackData.length[2],
        StartLine = 50f,
        MinimumRadius = MinimumRadiusFor(3),
        Runoff = 3.5f,
        ClosingStraights = (2, 6),
        Pieces = new[]
        {
            Straight(90, 9),
            Right(90, 28, 9),
            Straight(62, 9),
            Left(90, 26, 8.5f),
            Right(90, 26, 8.5f),
            Right(120, 28, 9),
            Straight(132, 9),
            Right(60, 30, 9),
            Left(60, 26, 8.5f),
            Right(150, 28, 9),
        },
        Theme = new TrackTheme
        {
            Grass = new Color(0.78f, 0.6f, 0.4f),
            Runoff = new Color(0.86f, 0.72f, 0.5f),
            Asphalt = new Color(0.33f, 0.31f, 0.3f),
            Sky = new Color(0.95f, 0.78f, 0.58f),
            Fog = new Color(0.95f, 0.8f, 0.62f),
            FogStart = 70f,
            FogEnd = 320f,
            Ambient = new Color(0.5f, 0.42f, 0.38f),
            Sun = new Color(1f, 0.86f, 0.66f),
            SunIntensity = 1.1f,
            SunAngles = new Vector2(28f, 120f),
            Scenery = SceneryStyle.Desert,
            Foliage = new Color(0.62f, 0.36f, 0.22f),
            FoliageAlt = new Color(0.34f, 0.5f, 0.26f),
            Density = 0.4f,
            StandSeats = new Color(0.9f, 0.62f, 0.1f),
        },
    };

    // A flowing woodland circuit: long sweepers that run into each other, gentle rises, one slipstream straight.
    private static TrackLayout AmberWoods() => new()
    {
        Number = 4,
        Title = "Amber Woods",
        Length = TrackData.length[3],
        StartLine = 45f,
        MinimumRadius = MinimumRadiusFor(4),
        Runoff = 3.5f,
        ClosingStraights = (0, 8),
        Heights = new[]
        {
            new HeightKey(0f, 0f), new HeightKey(0.2f, 0f), new HeightKey(0.35f, 3f), new HeightKey(0.5f, 4.5f),
            new HeightKey(0.65f, 2f), new HeightKey(0.8f, 0f),
        },
        AirZones = new[] { new AirStretch(0.62f, 0.87f) },
        Pieces = new[]
        {
            Straight(72, 9),
            Right(70, 50, 9),
            Left(50, 70, 9),
            Right(110, 40, 9),
            Straight(80, 9),
            Right(50, 60, 9),
            Left(70, 55, 9),
            Right(160, 38, 9),
            Straight(199, 9),
            Right(90, 45, 9),
        },
        Theme = new TrackTheme
        {
            Grass = new Color(0.46f, 0.52f, 0.24f),
            Runoff = new Color(0.6f, 0.56f, 0.34f),
            Asphalt = new Color(0.29f, 0.29f, 0.31f),
            Sky = new Color(0.74f, 0.8f, 0.86f),
            Fog = new Color(0.82f, 0.78f, 0.7f),
            FogStart = 50f,
            FogEnd = 240f,
            Ambient = new Color(0.46f, 0.42f, 0.38f),
            Sun = new Color(1f, 0.9f, 0.74f),
            SunIntensity = 0.95f,
            SunAngles = new Vector2(32f, 200f),
            Scenery = SceneryStyle.Autumn,
            Foliage = new Color(0.82f, 0.42f, 0.12f),
            FoliageAlt = new Color(0.9f, 0.7f, 0.18f),
            Density = 0.6f,
            StandSeats = new Color(0.2f, 0.55f, 0.3f),
        },
    };
}
