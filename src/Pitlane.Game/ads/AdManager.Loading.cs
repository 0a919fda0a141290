using Pitlane.Game.Config;

namespace Pitlane.Game.Ads;

/// <summary>
/// Keeping one interstitial and one rewarded ad loaded: load requests with a 20 s time-out, try loops that ask again
/// after 0, 2, 6, 14, 30 and then every 62 s, the interstitial's reload ahead of the end of its cool-down, and the
/// per-frame step that turns the service's closed and failed events into state changes.
/// </summary>
public sealed partial class AdManager
{
    public const string RemoveAdsKey = "RemoveAds";

    internal void RequestInterstitial(bool isRetry)
    {
        if (Runtime.Preferences.GetInt(RemoveAdsKey) == 1) return;
        interstitialState = AdLoadState.Loading;
        StopTask(interstitialLoadTimeoutTask);
        interstitialLoadTimeoutTask = StartTask(InterstitialLoadTimeout());
        try
        {
            adMediation!.RequestInterstitial(isRetry, onInterstitialLoaded);
        }
        catch (Exception e)
        {
            // Counted as a failed load, so the try loop goes on instead of dying with its handle set.
            Log.Warning("The ad service refused an interstitial load (" + e.Message + "); it is tried again later.");
            OnInterstitialLoadComplete(false, e.Message);
        }
    }

    internal void RequestRewarded(bool retry)
    {
        if (rewardedState == AdLoadState.Loading) return;
        rewardedState = AdLoadState.Loading;
        StopTask(rewardedLoadTimeoutTask);
        rewardedLoadTimeoutTask = StartTask(RewardedLoadTimeout());
        try
        {
            adMediation!.RequestRewarded(retry, onRewardedLoaded);
        }
        catch (Exception e)
        {
            Log.Warning("The ad service refused a rewarded load (" + e.Message + "); it is tried again later.");
            OnRewardedLoadComplete(false, e.Message);
        }
    }

    private void OnInterstitialLoadComplete(bool success, string? error)
    {
        StopTask(interstitialLoadTimeoutTask);
        interstitialState = success ? AdLoadState.Loaded : AdLoadState.Failed;
    }

    private void OnRewardedLoadComplete(bool success, string? error)
    {
        StopTask(rewardedLoadTimeoutTask);
        rewardedState = success ? AdLoadState.Loaded : AdLoadState.Failed;
    }

    private IEnumerator<Wait> InterstitialLoadTimeout()
    {
        yield return Wait.Seconds(AD_LOAD_TIMEOUT);
        if (interstitialState == AdLoadState.Loading && !Ready(interstitial: true))
        {
            interstitialState = AdLoadState.Failed;
            StartInterstitialTry(false);
        }
    }

    private IEnumerator<Wait> RewardedLoadTimeout()
    {
        yield return Wait.Seconds(AD_LOAD_TIMEOUT);
        if (rewardedState == AdLoadState.Loading && !Ready(interstitial: false))
        {
            rewardedState = AdLoadState.Failed;
            StartRewardedTry(false, false);
        }
    }

    // A readiness test that throws counts as no ad: the time-out must still turn a hung load into a failure.
    private static bool Ready(bool interstitial)
    {
        try
        {
            return interstitial ? adMediation!.IsInterstitialAvailable() : adMediation!.IsRewardedAvailable();
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Seconds before try number <paramref name="attempt"/>: 2^min(6, attempt), less 2 unless a retry.</summary>
    public static float GetRetryDelay(int attempt, bool isRetry) => (1 << Math.Clamp(attempt, 0, 6)) - (isRetry ? 0 : 2);

    private static Wait Delay(float seconds) => seconds > 0 ? Wait.Seconds(seconds) : Wait.NextFrame;

    private IEnumerator<Wait> TryInterstitialAd(bool isRetry)
    {
        interstitialRetryAttempt = 1;
        while (true)
        {
            if (interstitialState == AdLoadState.Loaded) break;
            if (interstitialState == AdLoadState.Loading) yield return Wait.Until(interstitialNotLoading);
            yield return Delay(GetRetryDelay(interstitialRetryAttempt, isRetry));
            if (interstitialState == AdLoadState.Loaded) break;
            RequestInterstitial(true);
            interstitialRetryAttempt++;
        }

        interstitialRetryTask = null;
    }

    private IEnumerator<Wait> TryRewardedAd(bool isRetry)
    {
        rewardedRetryAttempt = 1;
        while (true)
        {
            if (rewardedState == AdLoadState.Loaded) break;
            if (rewardedState == AdLoadState.Loading) yield return Wait.Until(rewardedNotLoading);
            yield return Delay(GetRetryDelay(rewardedRetryAttempt, isRetry));
            if (rewardedState == AdLoadState.Loaded) break;
            RequestRewarded(true);
            rewardedRetryAttempt++;
        }

        rewardedRetryTask = null;
    }

    public void StartInterstitialTry(bool isRetry)
    {
        if (interstitialRetryTask != null) return;
        GameTask loop = StartTask(TryInterstitialAd(isRetry));
        // A loop that found the ad loaded ended inside the start: its handle must not stay behind.
        interstitialRetryTask = loop.IsRunning ? loop : null;
    }

    public void StartRewardedTry(bool isRetry, bool force)
    {
        if (force && rewardedRetryTask != null)
        {
            StopTask(rewardedRetryTask);
            rewardedRetryTask = null;
        }

        if (rewardedRetryTask != null) return;
        GameTask loop = StartTask(TryRewardedAd(isRetry));
        rewardedRetryTask = loop.IsRunning ? loop : null;
    }

    /// <summary>Reloads the interstitial 50 s before its cool-down ends (at once when that is already past).</summary>
    private IEnumerator<Wait> RequestInterstitialAfterTime(float minInterval)
    {
        double wait = minInterval - (Clock - lastInterstitialShownTime) - 50;
        if (wait > 0) yield return Wait.Seconds((float)wait);
        StartInterstitialTry(false);
    }

    protected override void FrameStep()
    {
        if (_isInterstitialClosed)
        {
            _isInterstitialClosed = false;
            interstitialState = AdLoadState.NotLoaded;
            isWatchingInterstitialAd = false;
            lastInterstitialShownTime = Clock;
            StartTask(RequestInterstitialAfterTime(GameParameters.GetDouble("AdShowInterval")));
        }
        else if (_isInterstitialFailed)
        {
            _isInterstitialFailed = false;
            interstitialState = AdLoadState.Failed;
            StartTask(RequestInterstitialAfterTime(GameParameters.GetDouble("AdShowInterval")));
        }

        if (_isRewardedClosed)
        {
            _isRewardedClosed = false;
            rewardedState = AdLoadState.NotLoaded;
            StartRewardedTry(false, false);
        }
        else if (_isRewardedFailed)
        {
            _isRewardedFailed = false;
            rewardedState = AdLoadState.Failed;
            StartRewardedTry(false, false);
        }
    }
}
