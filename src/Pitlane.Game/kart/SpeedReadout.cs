using System.Globalization;

namespace Pitlane.Game.Kart;

/// <summary>The HUD's speed figure: whole units, at least three digits ("027").</summary>
public static class SpeedReadout
{
    public const int Kph = 0;
    public const int Mph = 1;

    // The HUD's own rounder mph factor, not the physics one.
    public const float MphFactor = 2.236f;

    // Speeds stay well below 1000; the texts are cached for callers that want a string (the HUD writes TryFormat's
    // characters into its label instead).
    private static readonly string?[] cache = new string?[1000];

    /// <summary>The figure for a speed in m/s, or false for a unit the HUD does not know (the text then stays as it was).</summary>
    public static bool TryValue(float metresPerSecond, int unit, out int value)
    {
        float shown;
        switch (unit)
        {
            case Mph: shown = metresPerSecond * MphFactor; break;
            case Kph: shown = metresPerSecond * DriveRules.MetresPerSecondToKph; break;
            default: value = 0; return false;
        }

        value = (int)Math.Round(shown, MidpointRounding.AwayFromZero);
        return true;
    }

    /// <summary>
    /// Writes the figure for a speed into <paramref name="into"/> (room for any int), or false for a unit the HUD does
    /// not know: the per-step update of the HUD makes no string.
    /// </summary>
    public static bool TryFormat(float metresPerSecond, int unit, Span<char> into, out int written)
    {
        written = 0;
        return TryValue(metresPerSecond, unit, out int v) && v.TryFormat(into, out written, "000", CultureInfo.InvariantCulture);
    }

    public static string? Format(float metresPerSecond, int unit) =>
        TryValue(metresPerSecond, unit, out int v) ? Text(v) : null;

    public static string Text(int value)
    {
        if ((uint)value >= (uint)cache.Length) return value.ToString("000", CultureInfo.InvariantCulture);
        return cache[value] ??= value.ToString("000", CultureInfo.InvariantCulture);
    }
}
