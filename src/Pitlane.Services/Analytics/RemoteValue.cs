using System.Globalization;

namespace Pitlane.Services.Analytics;

public enum RemoteValueKind : byte { Static, Number, Flag, Text }

/// <summary>
/// A remote-configuration value with its three readings. A reading that does not fit the value throws
/// <see cref="FormatException"/>; a key the service knows nothing about reads as 0, false and "".
/// </summary>
public readonly struct RemoteValue
{
    private readonly double number;
    private readonly bool flag;
    private readonly string? text;

    private RemoteValue(RemoteValueKind kind, double number, bool flag, string? text)
    {
        Kind = kind;
        this.number = number;
        this.flag = flag;
        this.text = text;
    }

    public RemoteValueKind Kind { get; }

    /// <summary>A key with neither a default nor a remote value.</summary>
    public static RemoteValue Static => default;

    public static RemoteValue FromNumber(double value) => new(RemoteValueKind.Number, value, false, null);
    public static RemoteValue FromFlag(bool value) => new(RemoteValueKind.Flag, 0, value, null);
    public static RemoteValue FromText(string value) => new(RemoteValueKind.Text, 0, false, value);

    /// <summary>A default as the game hands it over: floats keep their decimal value ("0.1", not 0.10000000149).</summary>
    public static RemoteValue FromDefault(object? value) => value switch
    {
        float f => FromNumber(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)),
        double d => FromNumber(d),
        int i => FromNumber(i),
        long l => FromNumber(l),
        bool b => FromFlag(b),
        string s => FromText(s),
        null => FromText(""),
        IConvertible c => FromNumber(c.ToDouble(CultureInfo.InvariantCulture)),
        _ => FromText(value.ToString() ?? ""),
    };

    public double AsDouble() => Kind switch
    {
        RemoteValueKind.Static => 0,
        RemoteValueKind.Number => number,
        RemoteValueKind.Text => double.Parse(text!, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException("A flag has no number reading."),
    };

    public bool AsBoolean() => Kind switch
    {
        RemoteValueKind.Static => false,
        RemoteValueKind.Flag => flag,
        RemoteValueKind.Number when number == 0 => false,
        RemoteValueKind.Number when number == 1 => true,
        RemoteValueKind.Text when string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) => true,
        RemoteValueKind.Text when string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) => false,
        _ => throw new FormatException($"'{AsString()}' has no flag reading."),
    };

    public string AsString() => Kind switch
    {
        RemoteValueKind.Static => "",
        RemoteValueKind.Number => number.ToString("R", CultureInfo.InvariantCulture),
        RemoteValueKind.Flag => flag ? "true" : "false",
        _ => text!,
    };

    public override string ToString() => Kind + ":" + AsString();
}
