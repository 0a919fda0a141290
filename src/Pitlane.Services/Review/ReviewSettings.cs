namespace Pitlane.Services.Review;

/// <summary>The "review" section of <c>services.json</c>, also set with <c>--service review.KEY=VALUE</c>.</summary>
public sealed class ReviewSettings : ServiceSection
{
    /// <summary>Real seconds a review-flow request takes to answer.</summary>
    public double DelaySeconds { get; init; } = 0.3;

    /// <summary>What every request answers: 0 no error, 1 requesting failed, 2 launching failed, 3 no store.</summary>
    public int ErrorCode { get; init; }

    public override string? Problem()
    {
        if (ErrorCode is < 0 or > 3) return "errorCode must be 0 (no error), 1 (requesting failed), 2 (launching failed) or 3 (store not found)";
        if (!double.IsFinite(DelaySeconds) || DelaySeconds < 0 || DelaySeconds > 3600) return "delaySeconds must be between 0 and 3600";
        return null;
    }
}
