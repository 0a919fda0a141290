namespace Pitlane.Services.Ads;

/// <summary>What the service says about an ad it loaded or showed.</summary>
public sealed record AdInfo(string AdUnitId, string Format, string NetworkName, string Placement, double Revenue);

/// <summary>Why a load or a show did not happen.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>What a rewarded ad pays out, as the service's dashboard configures it.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// The events of one ad format. The service raises them on the main thread, always on a frame after the call that
/// caused them; handlers may subscribe and unsubscribe from inside a handler.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? RevenuePaid;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdError, AdInfo>? DisplayFailed;

    /// <summary>Rewarded ads only: the player has watched enough to earn the reward.</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);
    public void RaiseLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);
    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);
    public void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);
    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);
    public void RaiseRewardReceived(string adUnitId, AdReward reward, AdInfo info) => RewardReceived?.Invoke(adUnitId, reward, info);

    /// <summary>How many handlers listen to each event, in the order loaded, load failed, revenue, hidden, display failed, reward.</summary>
    public (int Loaded, int LoadFailed, int Revenue, int Hidden, int DisplayFailed, int Reward) HandlerCounts =>
        (Count(Loaded), Count(LoadFailed), Count(RevenuePaid), Count(Hidden), Count(DisplayFailed), Count(RewardReceived));

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}

public enum BannerPosition { TopCenter, BottomCenter }
