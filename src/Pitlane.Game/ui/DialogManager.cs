using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>
/// The game's one dialog box: a panel whose message types itself out and a single button below it. It lives in the
/// menu, outlives scene loads and is a single instance; callers go through <see cref="ShowDialog"/> only.
/// A dialog's callback runs exactly once when the player presses its button, and never when the dialog closes by
/// itself, is replaced by a newer one or is closed by a caller.
/// </summary>
public sealed class DialogManager : Component
{
    public const string InstanceNotFound = "DialogManager instance not found!";

    /// <summary>Scaled seconds between typed characters: one character per frame at usual frame rates.</summary>
    public const float CharacterDelay = 0.015f;

    /// <summary>How long a dialog without a button stays when the caller gave no time.</summary>
    public const float DefaultAutoCloseSeconds = 8f;

    /// <summary>Follows the caption: the button's icon from the sprite sheet.</summary>
    public const string ButtonIcon = " <sprite=2>";

    public static DialogManager? Instance { get; private set; }

    /// <summary>The whole dialog; shown while a dialog is open. Required.</summary>
    public SceneObject? dialogPanel;

    public Text? dialogText;
    public Button? nextButton;
    public Text? nextButtonText;

    /// <summary>
    /// The panel's height while a dialog has no button (0 keeps the panel as built): such a prompt asks the player to
    /// act on the screen behind it, so it keeps to the room its text needs and stays clear of what it points at. The
    /// panel keeps its bottom edge, and the text gets even margins above and below.
    /// </summary>
    public float heightWithoutButton;

    /// <summary>
    /// With a button, a message that needs fewer lines than the text area holds gets a panel shorter by the lines it
    /// leaves empty, keeping its bottom edge and the button, and never shorter than <see cref="minimumHeightWithButton"/>.
    /// The lines are reckoned from <see cref="charactersPerLine"/>, counted low so that a message never needs more
    /// lines than reckoned, and <see cref="lineHeight"/> in canvas units. 0 in either keeps the panel as built.
    /// </summary>
    public int charactersPerLine;

    public float lineHeight;
    public float minimumHeightWithButton;

    /// <summary>The callback of the dialog currently or last shown.</summary>
    public Action? onNextButtonClicked;

    private GameTask? typingTask;
    private GameTask? autoCloseTask;
    private bool isOpen;
    private bool measured;
    private Vector2 panelPosition, panelSize, textPosition, textSize;

    /// <summary>A dialog is on screen (between a show and the next close).</summary>
    public bool IsOpen => isOpen;

    /// <summary>The typing of the current message is still going.</summary>
    public bool IsTyping => typingTask is { IsRunning: true };

    /// <summary>
    /// Opens a dialog. <paramref name="autoCloseTime"/> is in scaled seconds: 0 means no auto-close when a caption is
    /// given and 8 s without one, a negative time never closes by itself. An empty caption hides the button.
    /// </summary>
    public static void ShowDialog(string message, float autoCloseTime, string? buttonText, Action? callback)
    {
        DialogManager? box = Instance;
        if (box is null || !box.IsCurrent)
        {
            Log.Error(InstanceNotFound);
            return;
        }

        box.ShowDialogInternal(message, autoCloseTime, buttonText, callback);
    }

    protected override void OnCreate()
    {
        if (Instance is { IsCurrent: true } other && other != this)
        {
            // A later scene's copy: the first box stays, with whatever dialog it has open.
            Runtime.Destroy(Object);
            return;
        }

        Instance = this;
        Runtime.KeepAcrossLoads(Object);
        if (dialogPanel is null) Log.Error($"The dialog box on '{Name}' has no panel set: dialogs will type and close without being seen.");
        else dialogPanel.SetActive(false);
        nextButton?.OnClick.AddListener(OnNextButtonClicked);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // A box left over from a runtime that has been replaced (a new game in the same process) is no box at all.
    private bool IsCurrent => !IsDestroyed && Runtime.HasCurrent && Runtime.Current == Runtime;

    internal static void ResetForTests() => Instance = null;

    public void ShowDialogInternal(string message, float autoCloseTime, string? buttonText, Action? callback)
    {
        message ??= "";
        StopTask(autoCloseTask);
        StopTask(typingTask);
        dialogPanel?.SetActive(true);
        isOpen = true;
        onNextButtonClicked = callback;
        if (nextButtonText != null) nextButtonText.Value = buttonText + ButtonIcon;

        if (nextButton != null)
        {
            if (string.IsNullOrEmpty(buttonText))
            {
                nextButton.Object.SetActive(false);
                if (autoCloseTime == 0f) autoCloseTime = DefaultAutoCloseSeconds;
            }
            else
            {
                nextButton.Object.SetActive(true);
            }
        }

        FitPanel(withButton: !string.IsNullOrEmpty(buttonText), message);

        typingTask = StartTask(TypeText(message));
        if (autoCloseTime > 0f)
        {
            StopTask(autoCloseTask);
            autoCloseTask = StartTask(AutoCloseDialog(autoCloseTime));
        }
    }

    private void FitPanel(bool withButton, string message)
    {
        if (dialogPanel?.Get<UIRect>() is not { } panel || dialogText?.Object.Get<UIRect>() is not { } text) return;
        if (!measured)
        {
            (panelPosition, panelSize, textPosition, textSize) = (panel.AnchoredPosition, panel.SizeDelta, text.AnchoredPosition, text.SizeDelta);
            measured = true;
        }

        (panel.AnchoredPosition, panel.SizeDelta, text.AnchoredPosition, text.SizeDelta) = (panelPosition, panelSize, textPosition, textSize);
        if (withButton)
        {
            if (charactersPerLine <= 0 || lineHeight <= 0f) return;
            // The text keeps its margins as built; only the lines it leaves empty go.
            int room = (int)((panelSize.Y + textSize.Y) / lineHeight);
            int spare = room - LinesFor(message, charactersPerLine);
            float height = MathF.Max(minimumHeightWithButton, panelSize.Y - MathF.Max(0, spare) * lineHeight);
            if (height >= panelSize.Y) return;
            panel.AnchoredPosition = new Vector2(panelPosition.X, panelPosition.Y - (panelSize.Y - height) * panel.Pivot.Y);
            panel.SizeDelta = new Vector2(panelSize.X, height);
            return;
        }

        if (heightWithoutButton <= 0f || heightWithoutButton >= panelSize.Y) return;
        float shrink = panelSize.Y - heightWithoutButton;
        panel.AnchoredPosition = new Vector2(panelPosition.X, panelPosition.Y - shrink * panel.Pivot.Y);
        panel.SizeDelta = new Vector2(panelSize.X, heightWithoutButton);
        // The text's top margin as built, now below it too.
        float top = -textSize.Y / 2f - textPosition.Y;
        text.AnchoredPosition = new Vector2(textPosition.X, 0f);
        text.SizeDelta = new Vector2(textSize.X, -2f * top);
    }

    /// <summary>
    /// The lines <paramref name="message"/> takes when at most <paramref name="charactersPerLine"/> characters fit one:
    /// each of its "\n"-separated parts wraps on its own and takes at least one line.
    /// </summary>
    public static int LinesFor(string message, int charactersPerLine)
    {
        int lines = 0;
        foreach (string part in message.Split('\n'))
        {
            lines += Math.Max(1, (part.Length + charactersPerLine - 1) / charactersPerLine);
        }

        return lines;
    }

    /// <summary>Stops typing and auto-close and hides the panel; the callback does not run. The typed text stays.</summary>
    public void CloseDialog()
    {
        StopTask(typingTask);
        StopTask(autoCloseTask);
        dialogPanel?.SetActive(false);
        isOpen = false;
    }

    /// <summary>The button's click: closes first (so the callback may open the next dialog), then runs the callback.</summary>
    public void OnNextButtonClicked()
    {
        // A press that reaches a closed dialog (a button placed outside the panel, a second press in the same frame)
        // must not run a callback a second time.
        if (!isOpen) return;
        CloseDialog();
        Action? callback = onNextButtonClicked;
        if (callback is null) return;

        // The box outlives scenes, so the dialog's caller may be gone by the time the player presses.
        if (GoneOwner(callback) is { } gone)
        {
            Log.Warning($"The dialog's button action belongs to {gone.GetType().Name}, which has gone with its scene; nothing was run.");
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"The dialog's button action failed: {e}");
        }
    }

    /// <summary>One wait per character of the message (per UTF-16 unit, so a message of n characters types in n waits).</summary>
    public IEnumerator<Wait> TypeText(string message)
    {
        if (dialogText != null) dialogText.Value = "";
        Wait step = Wait.Seconds(CharacterDelay);
        for (int i = 0; i < message.Length; i++)
        {
            // Both halves of a surrogate pair go in with the first, so the label never holds half of one; the second
            // half still takes its wait.
            bool secondHalf = char.IsLowSurrogate(message[i]) && i > 0 && char.IsHighSurrogate(message[i - 1]);
            if (dialogText != null && !secondHalf)
            {
                int length = char.IsHighSurrogate(message[i]) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]) ? 2 : 1;
                // The typed part is a prefix of the message, set without making a string each character.
                dialogText.SetText(message.AsSpan(0, i + length));
            }

            yield return step;
        }
    }

    /// <summary>
    /// The destroyed component a callback belongs to: the target of a method, or a component a lambda captured
    /// (its own `this` or a captured local, also through nested closures). Null when nothing it holds has gone.
    /// </summary>
    internal static Component? GoneOwner(Delegate callback)
    {
        foreach (Delegate d in callback.GetInvocationList())
        {
            if (GoneIn(d.Target, depth: 0) is { } gone) return gone;
        }

        return null;
    }

    private static Component? GoneIn(object? target, int depth)
    {
        switch (target)
        {
            case null:
                return null;
            case Component { IsDestroyed: true } gone:
                return gone;
            case Component:
                return null;
        }

        // A lambda's captures live on a compiler-made closure; a nested lambda's closure points to its parent's.
        Type type = target.GetType();
        if (depth > 3 || !type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), inherit: false)) return null;
        foreach (System.Reflection.FieldInfo field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            if (GoneIn(field.GetValue(target), depth + 1) is { } gone) return gone;
        }

        return null;
    }

    public IEnumerator<Wait> AutoCloseDialog(float delay)
    {
        yield return Wait.Seconds(delay);
        CloseDialog();
    }
}
