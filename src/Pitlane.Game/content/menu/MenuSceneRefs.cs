using Pitlane.Engine.Audio;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// Everything of the menu scene a panel builder hangs its work on: the hosts of the pages, the menu's components,
/// the menu kart's parts and the shared click sound. <see cref="MenuScene"/> fills it before the panel builders run.
/// </summary>
public sealed class MenuSceneRefs
{
    public required Runtime Runtime { get; init; }

    /// <summary>The parts of the menu scene loaded in <paramref name="runtime"/>, or null when the menu is not loaded.</summary>
    public static MenuSceneRefs? Of(Runtime runtime) => runtime.FindComponent<Holder>()?.Refs;

    // ---- the 3D garage ----
    public SceneObject World = null!;
    public Camera MenuCamera = null!;

    /// <summary>The plate the kart turns on; the kart is its child.</summary>
    public SceneObject Turntable = null!;

    /// <summary>The menu kart's root. Below it: "Body" (bodywork in the kart colour), "Driver" (suit), and the helmet.</summary>
    public SceneObject Kart = null!;
    public SceneObject KartBody = null!;
    public SceneObject Driver = null!;
    public SceneObject Helmet = null!;

    /// <summary>The kart's front number plate (a flat box facing forward and up).</summary>
    public SceneObject NumberPlate = null!;

    // ---- the canvas ----
    /// <summary>The menu's 1920x1080 canvas object.</summary>
    public SceneObject Canvas = null!;

    /// <summary>The object whose animator slides the pages; its children are the pages the tweens move.</summary>
    public SceneObject Pages = null!;

    /// <summary>The main page: the title and the start and garage buttons. Also the menu manager's "main" object.</summary>
    public SceneObject MainMenu = null!;

    /// <summary>The first-run welcome page, hidden; the start-up fills it.</summary>
    public SceneObject Entrance = null!;

    /// <summary>Holds the main page's garage button until a fresh installation's starting money has landed.</summary>
    public LockedUntilStartingMoney GarageLock = null!;

    /// <summary>The mode choice (career, grand prix, time trial).</summary>
    public SceneObject StartPanel = null!;
    public Button CareerButton = null!;
    public Button GrandPrixButton = null!;

    /// <summary>Not interactable until time trials can be chosen from the track list.</summary>
    public Button TimeTrialButton = null!;

    /// <summary>The career page, over the mode choice; hidden.</summary>
    public SceneObject CareerPanel = null!;

    /// <summary>The track list's host, over the mode choice; hidden. Full-screen, with an opaque backdrop.</summary>
    public SceneObject TrackListHost = null!;

    /// <summary>The race setup page's host, over the track list; hidden.</summary>
    public SceneObject RaceSetupHost = null!;

    /// <summary>The garage page: the category row and the market along the bottom.</summary>
    public SceneObject GaragePanel = null!;

    /// <summary>The row of the three cosmetic category buttons (kart, suit, helmet), not interactable yet.</summary>
    public SceneObject GarageCategoryRow = null!;
    public Button[] CategoryButtons = Array.Empty<Button>();

    /// <summary>Opens the race-number editor; not interactable yet.</summary>
    public Button RaceNumberButton = null!;
    public Button MarketButton = null!;

    /// <summary>The open cosmetic category's page host (arrows, price, buy), slid in by "ShowButton"; empty.</summary>
    public SceneObject ShowPanel = null!;

    /// <summary>The upgrade market, over the garage; hidden.</summary>
    public SceneObject MarketPanel = null!;

    /// <summary>The top-left buttons: settings, the four social links and the store page.</summary>
    public SceneObject TopButtons = null!;

    /// <summary>Opens the settings; not interactable until the settings panel exists.</summary>
    public Button SettingsButton = null!;
    public SceneObject BackButton = null!;

    public SceneObject MoneyPanel = null!;
    public Text MoneyLabel = null!;
    public Button FreeMoneyButton = null!;

    // ---- components ----
    public SceneObject Managers = null!;
    public MenuManager MenuManager = null!;
    public GoBack GoBack = null!;
    public TransitionManager TransitionManager = null!;
    public MoneyManager MoneyManager = null!;
    public MarketManager MarketManager = null!;
    public TrackSelection TrackSelection = null!;
    public TopLeftButton Links = null!;

    // ---- sound ----
    /// <summary>The one source every button's click and the purchases play on.</summary>
    public AudioSource UiSound = null!;
    public AudioClip ClickClip = null!;
    public AudioClip PurchaseClip = null!;

    /// <summary>Keeps the parts reachable from the loaded scene.</summary>
    internal sealed class Holder : Component
    {
        public MenuSceneRefs? Refs;
    }
}
