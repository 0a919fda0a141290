using Pitlane.Game.Config;

namespace Pitlane.Game.Ads;

public sealed partial class AdManager
{
    /// <summary>Starts the in-game ad placements' service once per process, after remote configuration.</summary>
    private IEnumerator<Wait> InitializeInGameAds()
    {
        yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()));
    }
}
