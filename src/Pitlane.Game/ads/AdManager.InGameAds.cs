using Pitlane.Game.Config;

namespace Pitlane.Game.Ads;

public sealed partial class AdManager
{
    /// <summary>
    /// Starts the in-game advertising service when remote configuration switches "InGameAds" on. It runs once per
    /// process, from the mediation service's initialised event; a service that fails its start ends this task and
    /// nothing else (the placements follow the flag on their own).
    /// </summary>
    private IEnumerator<Wait> InitializeInGameAds()
    {
        yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()));
        if (!GameParameters.GetBoolean("InGameAds")) yield break;
        if (ServiceHub.InGameAds is not { } client)
        {
            Log.Warning("In-game ads are switched on, but no in-game ad service is set up: the billboards stay plain.");
            yield break;
        }

        client.Initialize();
        yield return Wait.NextFrame;
    }
}
