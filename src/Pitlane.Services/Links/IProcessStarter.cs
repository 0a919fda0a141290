using System.Diagnostics;

namespace Pitlane.Services.Links;

/// <summary>Starts a program; the seam that keeps tests from launching a real browser.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

/// <summary>Starts the program for real and lets it run on its own; the game never waits for it.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public static readonly SystemProcessStarter Instance = new();

    public void Start(ProcessStartInfo info) => Process.Start(info)?.Dispose();
}
