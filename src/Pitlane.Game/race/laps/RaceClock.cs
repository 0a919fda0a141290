using System.Globalization;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Race;

/// <summary>The race clock on the race-time panel: minutes and seconds since the go, standing still after the finish.</summary>
public sealed class RaceClock : Component
{
    public Text? label;
    public GameManager? gameManager;

    /// <summary>Seconds since the go, in scaled time.</summary>
    public float elapsed;

    private int shown = -1;

    protected override void Start() => gameManager ??= Runtime.FindWithTag(GameManager.ObjectTag)?.Get<GameManager>();

    protected override void FrameStep()
    {
        // The panel opens a few seconds into the race: the clock reads the time since the go, not since it opened.
        if (gameManager is not { gameStarted: true, gameFinished: false, GoTime: >= 0 } gm) return;
        elapsed = (float)(Runtime.Time.TimeAsDouble - gm.GoTime);
        int seconds = (int)elapsed;
        if (seconds == shown || label is null) return;
        shown = seconds;
        // Formatted into the label's own buffer: a race makes no string for each new second.
        Span<char> text = stackalloc char[MaxLength];
        label.SetText(text[..Format(seconds, text)]);
    }

    /// <summary>Room for the longest clock <see cref="Format(int, Span{char})"/> writes.</summary>
    public const int MaxLength = 16;

    /// <summary>The clock for whole seconds since the go, "m:ss", e.g. "1:05".</summary>
    public static string Text(int seconds)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(seconds, text)]);
    }

    /// <summary>Writes "m:ss" (negative seconds as zero) into <paramref name="into"/>, at least <see cref="MaxLength"/> long, and returns its length.</summary>
    public static int Format(int seconds, Span<char> into)
    {
        if (into.Length < MaxLength) throw new ArgumentException($"A race clock needs a buffer of {MaxLength} characters.", nameof(into));
        if (seconds < 0) seconds = 0;
        CultureInfo c = CultureInfo.InvariantCulture;
        (seconds / 60).TryFormat(into, out int n, "0", c);
        into[n++] = ':';
        (seconds % 60).TryFormat(into[n..], out int s, "00", c);
        return n + s;
    }
}
