namespace Pitlane.Services.Review;

/// <summary>How a review-flow request ended, as the store reports it.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ErrorRequestingFlow = 1,
    ErrorLaunchingFlow = 2,
    StoreNotFound = 3,
}

/// <summary>What a successful request hands back: the ticket to launch that one prompt with.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int request) => Request = request;

    /// <summary>The number of the request that made it (1 for the process's first).</summary>
    public int Request { get; }
}

/// <summary>The answer to a review-flow request; <see cref="Info"/> is set only without error.</summary>
public readonly record struct ReviewFlowResult(ReviewErrorCode Error, ReviewInfo? Info);

/// <summary>
/// The store's in-app review flow as the game uses it: make a client, request a flow, launch it. Whether a prompt
/// really shows and what the player answers stay with the store. Main thread only; every operation completes on
/// the main thread on a later frame.
/// </summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}

/// <summary>One review-flow client; each prompt the game asks for makes its own.</summary>
public interface IReviewClient
{
    ServiceOperation<ReviewFlowResult> RequestReviewFlow();

    /// <summary>Shows the rating prompt for <paramref name="info"/>; completes when the store is done with it. Its result says nothing about the rating.</summary>
    ServiceOperation<bool> LaunchReviewFlow(ReviewInfo info);
}
