namespace Pitlane.Services.Ads;

/// <summary>
/// The "ads" section of <c>services.json</c>, also set with <c>--service ads.KEY=VALUE</c>: how the local ad
/// mediation service starts, fills and shows, and the game's two ad units. Times are real seconds.
/// </summary>
public sealed class AdSettings : ServiceSection
{
    public const string DefaultInterstitialAdUnitId = "3f9c2a7d51e04b68";
    public const string DefaultRewardedAdUnitId = "8b21e6c0d4f7a953";

    /// <summary>Seconds from the start call to the initialised event.</summary>
    public double InitDelaySeconds { get; init; } = 1.0;

    /// <summary>The service never reports that it started.</summary>
    public bool InitNever { get; init; }

    /// <summary>Seconds from a load request to its result.</summary>
    public double LoadLatencySeconds { get; init; } = 0.5;

    /// <summary>Share of loads that fill (0 to 1); the rest fail with "No fill". Drawn from the game's seed.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Share of loads that never answer (0 to 1).</summary>
    public double HangRate { get; init; }

    /// <summary>Share of loads that fill only after <see cref="LateSuccessSeconds"/> (0 to 1).</summary>
    public double LateSuccessRate { get; init; }

    public double LateSuccessSeconds { get; init; } = 25.0;

    /// <summary>
    /// Outcomes of the loads in order, repeated: f fills, n no fill, h hangs, l fills late. When set it replaces the
    /// three rates, e.g. "nnf" fails twice and then fills.
    /// </summary>
    public string LoadPattern { get; init; } = "";

    /// <summary>Every show fails to display: only the display-failed event comes.</summary>
    public bool DisplayFailure { get; init; }

    /// <summary>Seconds before the interstitial's close button appears.</summary>
    public double InterstitialSeconds { get; init; } = 5.0;

    /// <summary>Seconds of the rewarded ad until its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 8.0;

    /// <summary>US dollars each shown ad earns.</summary>
    public double RevenueUsd { get; init; } = 0.0025;

    public string InterstitialAdUnitId { get; init; } = DefaultInterstitialAdUnitId;
    public string RewardedAdUnitId { get; init; } = DefaultRewardedAdUnitId;

    public override string? Problem()
    {
        if (!IsTime(InitDelaySeconds, 3600)) return "initDelaySeconds must be between 0 and 3600";
        if (!IsTime(LoadLatencySeconds, 3600)) return "loadLatencySeconds must be between 0 and 3600";
        if (!IsTime(LateSuccessSeconds, 3600)) return "lateSuccessSeconds must be between 0 and 3600";
        if (!IsTime(InterstitialSeconds, 25)) return "interstitialSeconds must be between 0 and 25";
        if (!IsTime(RewardedSeconds, 120)) return "rewardedSeconds must be between 0 and 120";
        if (!IsShare(FillRate)) return "fillRate must be between 0 and 1";
        if (!IsShare(HangRate)) return "hangRate must be between 0 and 1";
        if (!IsShare(LateSuccessRate)) return "lateSuccessRate must be between 0 and 1";
        if (HangRate + LateSuccessRate > 1) return "hangRate and lateSuccessRate must add up to at most 1";
        if (!double.IsFinite(RevenueUsd) || RevenueUsd < 0 || RevenueUsd > 100) return "revenueUsd must be between 0 and 100";
        if (LoadPattern is null || LoadPattern.Length > 1000 || LoadPattern.Any(c => c is not ('f' or 'n' or 'h' or 'l')))
            return "loadPattern may hold only the letters f, n, h and l (at most 1000)";
        if (!IsAdUnitId(InterstitialAdUnitId)) return "interstitialAdUnitId must be 16 lower-case hexadecimal characters";
        if (!IsAdUnitId(RewardedAdUnitId)) return "rewardedAdUnitId must be 16 lower-case hexadecimal characters";
        return null;
    }

    public static bool IsAdUnitId(string? id) =>
        id is { Length: 16 } && id.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    private static bool IsTime(double seconds, double max) => double.IsFinite(seconds) && seconds >= 0 && seconds <= max;

    private static bool IsShare(double x) => double.IsFinite(x) && x >= 0 && x <= 1;
}
