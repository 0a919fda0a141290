namespace Pitlane.Services;

public enum OperationState { Pending, Succeeded, Failed, Cancelled }

/// <summary>
/// An asynchronous request to a service. The service side completes it on the main thread through its dispatcher;
/// the game side registers continuations, which run on the main thread on a later frame, never inside the call
/// that made the request, whatever the outcome.
/// </summary>
public sealed class ServiceOperation<T>
{
    private readonly ServiceDispatcher dispatcher;
    private List<Action<ServiceOperation<T>>>? continuations;
    private T result = default!;

    public ServiceOperation(ServiceDispatcher dispatcher) => this.dispatcher = dispatcher;

    public OperationState State { get; private set; }
    public bool IsCompleted => State != OperationState.Pending;

    /// <summary>Why the operation failed or was cancelled; null while pending or after a success.</summary>
    public string? Failure { get; private set; }

    public T Result => State == OperationState.Succeeded
        ? result
        : throw new InvalidOperationException($"The operation has no result: it is {State}{(Failure is null ? "" : " (" + Failure + ")")}.");

    public void ContinueOnMainThread(Action<ServiceOperation<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsCompleted)
        {
            dispatcher.Post(() => continuation(this));
            return;
        }

        (continuations ??= new List<Action<ServiceOperation<T>>>()).Add(continuation);
    }

    public void Succeed(T value)
    {
        result = value;
        Finish(OperationState.Succeeded, null);
    }

    public void Fail(string why) => Finish(OperationState.Failed, why);

    public void Cancel(string why) => Finish(OperationState.Cancelled, why);

    private void Finish(OperationState state, string? why)
    {
        if (IsCompleted) throw new InvalidOperationException("The operation has already completed.");
        State = state;
        Failure = why;
        if (continuations is not { } list) return;
        continuations = null;
        foreach (Action<ServiceOperation<T>> c in list) dispatcher.RunOrPost(() => c(this));
    }
}
