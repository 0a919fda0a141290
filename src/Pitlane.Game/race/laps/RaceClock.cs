using System.Globalization;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Race;

/// <summary>The race clock on the race-time panel: minutes and seconds since the go, standing still after the finish.</summary>
public sealed class RaceClock : Component
{
    // Whole seconds of a race; each text is made once per process.
    private static readonly string?[] texts = new string?[6000];

    public Text? label;
    public GameManager? gameManager;

    /// <summary>Seconds since the go, in scaled time.</summary>
    public float elapsed;

    private int shown = -1;

    protected override void Start() => gameManager ??= Runtime.FindWithTag(GameManager.ObjectTag)?.Get<GameManager>();

    protected override void FrameStep()
    {
        if (gameManager is not { gameStarted: true, gameFinished: false }) return;
        elapsed += Runtime.Time.FrameDeltaTime;
        int seconds = (int)elapsed;
        if (seconds == shown || label is null) return;
        shown = seconds;
        label.Value = Text(seconds);
    }

    public static string Text(int seconds)
    {
        if ((uint)seconds >= (uint)texts.Length) return Format(seconds);
        return texts[seconds] ??= Format(seconds);
    }

    private static string Format(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", seconds / 60, seconds % 60);
}
