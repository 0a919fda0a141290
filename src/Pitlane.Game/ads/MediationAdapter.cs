using Pitlane.Engine;
using Pitlane.Services.Ads;

namespace Pitlane.Game.Ads;

/// <summary>
/// Puts the ad mediation client behind <see cref="IAdMediation"/>. It subscribes to each format's events once, on
/// that format's first request, and from then on hands every load result to the callback of that first request;
/// the hidden, display-failed and revenue events go straight to the advertising manager while it exists; a rewarded
/// show's reward goes only to that show's callback. The client's failures are not caught here: they reach the
/// manager, whose shows deal with them.
/// </summary>
public sealed class MediationAdapter : IAdMediation
{
    public readonly Dictionary<string, string> adUnitIds;
    private bool interstitialCallbacksRegistered;
    private bool rewardedCallbacksRegistered;
    private bool bannerCallbacksRegistered;

    private readonly IAdMediationClient client;
    private Action<string, AdReward, AdInfo>? rewardHandler;

    public MediationAdapter(IAdMediationClient client, string interstitialAdUnitId, string rewardedAdUnitId)
    {
        this.client = client;
        adUnitIds = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["interstitial"] = interstitialAdUnitId,
            ["rewarded"] = rewardedAdUnitId,
            ["banner"] = "",
        };
    }

    public void InitializeMediation(Action onInitializationComplete, string userId)
    {
        client.Initialized += () => onInitializationComplete?.Invoke();
        client.SetUserId(userId);
        client.SetDoNotSell(false);
        client.Initialize();
    }

    /// <summary>The desktop asks no consent: there is nothing to request.</summary>
    public void RequestConsentInfo()
    {
    }

    public void RequestInterstitial(bool isRetry, Action<bool, string?> onComplete)
    {
        if (!interstitialCallbacksRegistered)
        {
            Register(client.Interstitial, onComplete, static m => m.OnInterstitialClosed(), static m => m.OnInterstitialFailed());
            interstitialCallbacksRegistered = true;
        }

        client.LoadInterstitial(adUnitIds["interstitial"]);
    }

    public void RequestRewarded(bool isRetry, Action<bool, string?> onComplete)
    {
        if (!rewardedCallbacksRegistered)
        {
            Register(client.Rewarded, onComplete, static m => m.OnRewardedClosed(), static m => m.OnRewardedFailed());
            rewardedCallbacksRegistered = true;
        }

        client.LoadRewarded(adUnitIds["rewarded"]);
    }

    public void RequestBanner(bool isRetry, Action<bool, string?> onComplete)
    {
        if (!bannerCallbacksRegistered)
        {
            Register(client.Banner, onComplete, null, null);
            bannerCallbacksRegistered = true;
        }

        client.CreateBanner(adUnitIds["banner"], BannerPosition.BottomCenter);
        client.SetBannerBackgroundColor(adUnitIds["banner"], new Color(0f, 0f, 0f, 1f));
    }

    public bool ShowInterstitial(Action? onClosed, Action? onFailed, string trigger)
    {
        if (IsInterstitialAvailable())
        {
            client.ShowInterstitial(adUnitIds["interstitial"], trigger, null);
            return true;
        }

        onFailed?.Invoke();
        return false;
    }

    public bool ShowRewarded(Action<double>? onReward, string trigger)
    {
        if (!IsRewardedAvailable()) return false;

        // Only one show's reward handler listens at a time: an earlier show closed without its reward never pays out.
        if (rewardHandler != null) client.Rewarded.RewardReceived -= rewardHandler;
        Action<string, AdReward, AdInfo>? handler = null;
        handler = (_, reward, _) =>
        {
            onReward?.Invoke(reward.Amount);
            client.Rewarded.RewardReceived -= handler;
            if (rewardHandler == handler) rewardHandler = null;
        };
        rewardHandler = handler;
        client.Rewarded.RewardReceived += handler;
        client.ShowRewarded(adUnitIds["rewarded"], trigger, null);
        return true;
    }

    public void ShowBanner() => client.ShowBanner(adUnitIds["banner"]);

    public void HideBanner() => client.HideBanner(adUnitIds["banner"]);

    public bool IsInterstitialAvailable() => client.IsInterstitialReady(adUnitIds["interstitial"]);

    public bool IsRewardedAvailable() => client.IsRewardedReady(adUnitIds["rewarded"]);

    public bool IsBannerLoaded() => AdManager.instance is { IsDestroyed: false } m && m.bannerState == AdManager.AdLoadState.Loaded;

    // Subscribed in this order: loaded, load failed, revenue, hidden, display failed.
    private static void Register(AdEvents events, Action<bool, string?>? onComplete, Action<AdManager>? hidden, Action<AdManager>? failed)
    {
        events.Loaded += (_, _) => onComplete?.Invoke(true, null);
        events.LoadFailed += (_, error) => onComplete?.Invoke(false, error.Message);
        events.RevenuePaid += (_, info) =>
        {
            if (Manager is { } m) m.HandleAdRevenue(info.Revenue, info.AdUnitId, info.Format, info.NetworkName);
        };
        if (hidden != null) events.Hidden += (_, _) => { if (Manager is { } m) hidden(m); };
        if (failed != null) events.DisplayFailed += (_, _, _) => { if (Manager is { } m) failed(m); };
    }

    private static AdManager? Manager => AdManager.instance is { IsDestroyed: false } m ? m : null;
}
