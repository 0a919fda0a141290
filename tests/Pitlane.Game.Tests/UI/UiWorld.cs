using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.UI;

/// <summary>A headless window-sized runtime with the toast template registered and the log captured.</summary>
internal sealed class UiWorld : IDisposable
{
    public const int Width = 1920;
    public const int Height = 1080;

    public UiWorld()
    {
        DialogManager.ResetForTests();
        Log = new MemoryLogSink();
        Runtime = new Runtime();
        Runtime.Render.WindowWidth = Width;
        Runtime.Render.WindowHeight = Height;
        Runtime.Render.WindowAspect = Width / (float)Height;
        ToastTemplate.Register(Runtime);
    }

    public Runtime Runtime { get; }
    public MemoryLogSink Log { get; }

    public void Frames(int count, double dt = 1 / 60.0)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Seconds(double seconds, double dt = 0.25)
    {
        double end = Runtime.Time.TimeAsDouble + seconds - 1e-9;
        while (Runtime.Time.TimeAsDouble < end) Runtime.Frame(dt);
    }

    /// <summary>Presses and releases the mouse over the middle of <paramref name="target"/>, one frame each.</summary>
    public void Click(SceneObject target)
    {
        Vector2 at = Runtime.UI.PixelRectOf(target).Center;
        Runtime.Input.SetMousePosition(at);
        Runtime.Input.SetMouseButton(0, true);
        Runtime.Frame(1 / 60.0);
        Runtime.Input.SetMouseButton(0, false);
        Runtime.Frame(1 / 60.0);
    }

    public void Dispose()
    {
        DialogManager.ResetForTests();
        Log.Dispose();
    }
}
