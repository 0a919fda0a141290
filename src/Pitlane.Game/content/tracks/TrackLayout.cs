namespace Pitlane.Game.Content.Tracks;

/// <summary>
/// One piece of a centre line as a driver would describe it: a straight, or a turn of so many degrees
/// at a radius (positive turns go right, clockwise seen from above). Width is the tarmac's, kerb to kerb.
/// </summary>
public readonly record struct TrackPiece(float Length, float Radius, float Angle, float Width)
{
    public bool IsStraight => Radius <= 0;

    /// <summary>Length along the centre line.</summary>
    public float ArcLength => IsStraight ? Length : Radius * MathF.Abs(Angle) * Mathx.Deg2Rad;
}

/// <summary>Height of the road at a fraction of the lap, measured from the start line.</summary>
public readonly record struct HeightKey(float Fraction, float Height);

/// <summary>A stretch of road, as fractions of the lap from the start line, that is an air zone.</summary>
public readonly record struct AirStretch(float From, float To);

public enum SceneryStyle
{
    /// <summary>Park trees, round crowns.</summary>
    Park,

    /// <summary>Tall pines on hills.</summary>
    Pines,

    /// <summary>Rocks and cacti on sand.</summary>
    Desert,

    /// <summary>Autumn woodland, mixed crowns.</summary>
    Autumn,
}

/// <summary>The look of a track's place: ground, sky, light and what grows beside the road.</summary>
public sealed record TrackTheme
{
    public required Color Grass { get; init; }
    public required Color Runoff { get; init; }
    public required Color Asphalt { get; init; }
    public required Color Sky { get; init; }
    public required Color Fog { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required Color Ambient { get; init; }
    public required Color Sun { get; init; }
    public required float SunIntensity { get; init; }

    /// <summary>Sun direction as (pitch down, yaw) in degrees.</summary>
    public required Vector2 SunAngles { get; init; }

    public required SceneryStyle Scenery { get; init; }
    public required Color Foliage { get; init; }
    public required Color FoliageAlt { get; init; }

    /// <summary>Share of scenery spots that get something, 0 to 1.</summary>
    public required float Density { get; init; }

    public required Color StandSeats { get; init; }
}

/// <summary>
/// A track as data: a closed centre line made of pieces, a height profile, widths, where the start line,
/// waypoints and air zones go, and the theme of its scenery. <see cref="TrackGeometry"/> turns it into samples.
/// </summary>
public sealed record TrackLayout
{
    public required int Number { get; init; }
    public required string Title { get; init; }

    /// <summary>Lap length the centre line is scaled to, metres.</summary>
    public required float Length { get; init; }

    public required TrackPiece[] Pieces { get; init; }

    /// <summary>
    /// Two straights (piece indexes) whose lengths are solved so the centre line closes on itself. They must not
    /// run parallel; authored lengths only need to be roughly right.
    /// </summary>
    public required (int First, int Second) ClosingStraights { get; init; }

    /// <summary>Where the start line lies, in metres from the beginning of piece 0 (before scaling).</summary>
    public required float StartLine { get; init; }

    public HeightKey[] Heights { get; init; } = Array.Empty<HeightKey>();
    public AirStretch[] AirZones { get; init; } = Array.Empty<AirStretch>();

    /// <summary>Longest gap between two lap waypoints (which are also the route's points); corners get them closer.</summary>
    public float WaypointSpacing { get; init; } = 12f;

    /// <summary>Run-off each side beyond the kerbs, up to the barriers.</summary>
    public float Runoff { get; init; } = 3f;

    /// <summary>The tightest corner the authored pieces may have after scaling; the geometry checks it.</summary>
    public required float MinimumRadius { get; init; }

    public required TrackTheme Theme { get; init; }

    public static TrackPiece Straight(float length, float width) => new(length, 0, 0, width);
    public static TrackPiece Right(float angle, float radius, float width) => new(0, radius, angle, width);
    public static TrackPiece Left(float angle, float radius, float width) => new(0, radius, -angle, width);
}
