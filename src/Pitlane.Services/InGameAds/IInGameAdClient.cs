namespace Pitlane.Services.InGameAds;

/// <summary>The in-game advertising service: started once, after which its placements in the scenes show ads.</summary>
public interface IInGameAdClient
{
    bool IsInitialized { get; }

    void Initialize();
}
