using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;

namespace Pitlane.Services.GameServices;

/// <summary>
/// The platform's small sign-in message in the top-right corner, under the money. It never takes the pointer (so it is not an overlay
/// screen, which would hold the game's input), survives a scene load, and goes after a few real seconds.
/// </summary>
public sealed class SignInNotice
{
    public const double ShownSeconds = 2.5;
    private const int SortOrder = 9_000; // above the game's canvases, below the overlay layer

    private readonly Runtime runtime;
    private readonly ServiceDispatcher dispatcher;
    private SceneObject? shown;

    public SignInNotice(Runtime runtime, ServiceDispatcher dispatcher, LocalGameServices services)
    {
        this.runtime = runtime;
        this.dispatcher = dispatcher;
        services.Notice += Show;
    }

    /// <summary>The message on screen now, or null.</summary>
    public string? Message => shown is { IsDestroyed: false } ? shown.Transform.GetChild(0).GetChild(0).Object.Get<Text>()?.Value : null;

    public void Show(string message)
    {
        if (shown is { IsDestroyed: false }) runtime.Destroy(shown);
        SceneObject root = runtime.CreateObject("SignInNotice");
        runtime.KeepAcrossLoads(root);
        root.Add<Canvas>().SortOrder = SortOrder;
        SceneObject panel = runtime.CreateObject("Panel", root);
        panel.Add<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-300, -170), new Vector2(560, 76));
        Image back = panel.Add<Image>();
        back.Color = new Color(0.09f, 0.11f, 0.16f, 0.9f);
        back.RaycastTarget = false;
        SceneObject label = runtime.CreateObject("Label", panel);
        label.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(530, 70));
        Text text = label.Add<Text>();
        text.RichText = false;
        text.Value = message;
        text.FontSize = 30;
        text.Alignment = TextAlignment.Center;
        text.WordWrap = false;
        text.RaycastTarget = false;
        shown = root;
        dispatcher.Post(() =>
        {
            if (shown == root && !root.IsDestroyed) runtime.Destroy(root);
        }, ShownSeconds);
    }
}
