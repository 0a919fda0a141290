using Pitlane.Engine.Logging;

namespace Pitlane.Services.InGameAds;

/// <summary>
/// The desktop's in-game advertising service. Starting it is all the game does with it; from then on the billboards
/// in the scenes show its creative instead of a plain frame. It counts its starts, so a test can see that the game
/// starts it once per process.
/// </summary>
public sealed class LocalInGameAdClient : IInGameAdClient
{
    private readonly InGameAdSettings settings;

    public LocalInGameAdClient(InGameAdSettings? settings = null) => this.settings = settings ?? new InGameAdSettings();

    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        if (settings.ThrowOnInitialize) throw new InvalidOperationException("The in-game ad service was set to fail its start (inGameAds.throwOnInitialize).");
        if (!IsInitialized) Log.Info("The in-game ad service has started: the billboards show its ads.");
        IsInitialized = true;
    }
}
