namespace Pitlane.Services.Analytics;

public enum EventParameterKind : byte { Floating, Integer, Text }

/// <summary>One named value of an analytics event: a 64-bit float, a 64-bit integer or a text.</summary>
public readonly struct EventParameter
{
    public readonly string Name;
    public readonly EventParameterKind Kind;
    public readonly double Floating;
    public readonly long Integer;
    public readonly string? Text;

    private EventParameter(string? name, EventParameterKind kind, double floating, long integer, string? text)
    {
        Name = name ?? "";
        Kind = kind;
        Floating = floating;
        Integer = integer;
        Text = text;
    }

    public static EventParameter Of(string? name, double value) => new(name, EventParameterKind.Floating, value, 0, null);
    public static EventParameter Of(string? name, long value) => new(name, EventParameterKind.Integer, 0, value, null);
    public static EventParameter Of(string? name, string? value) => new(name, EventParameterKind.Text, 0, 0, value ?? "");

    public override string ToString() => Kind switch
    {
        EventParameterKind.Floating => Name + "=" + Floating.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        EventParameterKind.Integer => Name + "=" + Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Name + "=\"" + Text + "\"",
    };
}

/// <summary>An event as the local service received it (kept only when asked, for tests and overlays).</summary>
public sealed record LoggedEvent(string Name, EventParameter[] Parameters);
