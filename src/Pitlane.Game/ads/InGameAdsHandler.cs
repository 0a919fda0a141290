using Pitlane.Game.Config;

namespace Pitlane.Game.Ads;

/// <summary>
/// Sits on an in-game ad placement and hides it, for as long as its scene lasts, unless remote configuration switches
/// "InGameAds" on. It decides once, on its object's first active frame, after the wait for remote configuration.
/// </summary>
public sealed class InGameAdsHandler : Component
{
    protected override void Start() => StartTask(WaitAndApplyInGameAdsFlag());

    public IEnumerator<Wait> WaitAndApplyInGameAdsFlag()
    {
        yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()));
        bool on;
        try
        {
            on = GameParameters.GetBoolean("InGameAds");
        }
        catch (Exception)
        {
            on = false;
        }

        if (!on) Object.SetActive(false);
    }
}
