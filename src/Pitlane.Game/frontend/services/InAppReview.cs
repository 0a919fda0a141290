using Pitlane.Game.Config;
using Pitlane.Services;
using Pitlane.Services.Review;

namespace Pitlane.Game.Frontend.Services;

/// <summary>
/// Asks the store's in-app review flow for its rating prompt. A component of the menu scene, reached through
/// <see cref="ShowReview"/>; the copy created last answers, and one destroyed with its scene counts as missing.
/// Whether the store shows anything and what the player answers, the game never learns.
/// </summary>
public sealed class InAppReview : Component
{
    public const string MissingMessage = "InAppReview instance not found. Make sure the InAppReview component is in the scene.";

    /// <summary>The copy created last; may be a destroyed one (see <see cref="ShowReview"/>).</summary>
    public static InAppReview? instance;

    protected override void OnCreate() => instance = this;

    /// <summary>Starts one review request on the live copy, or logs that there is none.</summary>
    public static void ShowReview()
    {
        InAppReview? live = instance;
        if (live is null || live.IsDestroyed || live.Object.IsDestroyed)
        {
            Log.Error(MissingMessage);
            return;
        }

        live.StartTask(AndroidShowReview());
    }

    /// <summary>One request: a new client asks for a review flow, then the task waits one frame and ends; it does not wait for the answer.</summary>
    public static IEnumerator<Wait> AndroidShowReview()
    {
        // No review service is a store that is not there: nothing to ask, nothing to say.
        IReviewClient? client = ServiceHub.Review?.CreateClient();
        if (client != null)
        {
            ServiceOperation<ReviewFlowResult> request = client.RequestReviewFlow();
            request.ContinueOnMainThread(done => OnRequestCompleted(client, done));
        }

        yield return Wait.NextFrame;
    }

    // Uses only the client of its own request, so it works after the menu that asked has gone.
    private static void OnRequestCompleted(IReviewClient client, ServiceOperation<ReviewFlowResult> request)
    {
        if (request.State != OperationState.Succeeded) return;
        ReviewFlowResult result = request.Result;
        if (result.Error != ReviewErrorCode.NoError || result.Info is null) return;
        client.LaunchReviewFlow(result.Info);
    }
}
