using System.Globalization;
using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>
/// A frame-rate read-out on a label of the same object: the reciprocal of the smoothed frame time, refreshed once
/// every <see cref="refresh"/> seconds (every frame at 0).
/// </summary>
public sealed class FPSCounter : Component
{
    /// <summary>Shown for a rate that is no whole number (a frame time of 0 gives an infinite one).</summary>
    public const int UndefinedRate = int.MinValue;

    /// <summary>Seconds left until the next update of the value.</summary>
    public float timer;

    /// <summary>Seconds between updates.</summary>
    public float refresh;

    /// <summary>The value shown.</summary>
    public float avgFramerate;

    /// <summary>The format of the read-out.</summary>
    public string display = "{0} FPS";

    public Text? m_Text;

    // Texts of the usual rates per format, so a read-out that changes every frame builds no string.
    private const int CachedRates = 1001;
    private readonly string?[] cache = new string?[CachedRates];
    private string? cachedDisplay;
    private string? lastText;
    private int lastRate;

    /// <summary>
    /// The rate for frame time <paramref name="dt"/>: 1/dt in single precision, truncated toward zero; a rate that
    /// is infinite, NaN or beyond the integers gives <see cref="UndefinedRate"/>, the same for every such rate
    /// (a plain cast in .NET would clamp infinity to the largest integer and NaN to 0).
    /// </summary>
    public static int Rate(float dt)
    {
        float rate = 1f / dt;
        if (!float.IsFinite(rate) || rate >= 2147483648f || rate < -2147483648f) return UndefinedRate;
        return (int)rate;
    }

    protected override void Start() => m_Text = Get<Text>();

    protected override void FrameStep()
    {
        float dt = Runtime.Time.SmoothDeltaTime;
        if (timer > 0f) timer -= dt;
        else timer = refresh;

        if (timer <= 0f) avgFramerate = Rate(dt);
        if (m_Text != null) m_Text.Value = TextFor((int)avgFramerate);
    }

    private string TextFor(int rate)
    {
        string format = display ?? "";
        if (!ReferenceEquals(format, cachedDisplay))
        {
            Array.Clear(cache);
            cachedDisplay = format;
            lastText = null;
        }
        else if (lastText != null && rate == lastRate)
        {
            return lastText;
        }

        string text;
        if (rate >= 0 && rate < CachedRates) text = cache[rate] ??= Format(format, rate);
        else text = Format(format, rate);
        lastRate = rate;
        lastText = text;
        return text;
    }

    private static string Format(string format, int rate)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, rate);
        }
        catch (FormatException)
        {
            // A broken format from the scene shows the bare number rather than taking the frame down.
            return rate.ToString(CultureInfo.InvariantCulture);
        }
    }
}
