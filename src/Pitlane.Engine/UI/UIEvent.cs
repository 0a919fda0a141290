namespace Pitlane.Engine.UI;

/// <summary>
/// Listeners code adds to a widget. Invoking walks the listeners as they were when the event fired, so a
/// listener may add or remove listeners without upsetting this round; nothing is allocated per invoke.
/// </summary>
public sealed class UIEvent
{
    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;
    public void RemoveListener(Action listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void Invoke() => listeners?.Invoke();
}

/// <inheritdoc cref="UIEvent"/>
public sealed class UIEvent<T>
{
    private Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;
    public void RemoveListener(Action<T> listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void Invoke(T value) => listeners?.Invoke(value);
}
