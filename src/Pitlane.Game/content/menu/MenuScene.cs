/*
 * Builds the menu scene in code and connects its components. Build creates the root and one
 * MenuSceneRefs, which the steps then fill in turn: managers and sounds, the garage, the canvas
 * with its pages, the separate panels, and finally the wiring and the tweens. Each step reads what
 * earlier ones left in refs, so the order of the calls matters. Pages that are not in use are
 * either parked outside the view or set inactive. Buttons call the MenuManager, TransitionManager,
 * GoBack and TopLeftButton components, which WireManagers introduces to one another at the end.
 */
using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;
using Pitlane.Game.Config;
using Pitlane.Game.Frontend;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The "menu" scene: the garage with the kart on its turntable behind a 1920x1080 canvas of pages (main, mode
/// choice, career, track list, race setup, garage, market), the top buttons, the back button and the money panel,
/// and the menu's components wired to them. Each panel with a file of its own is hooked in by one line below.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Register files the builder under this key, so code that loads the menu has to use the same
    /// string.
    /// </summary>
    public const string SceneName = "menu";
    public const string Title = "PITLANE";

    /// <summary>How far off-screen a page waits, in canvas units: beyond the edge of any usual window shape.</summary>
    public const float OffscreenX = 4000f;
    /// <summary>
    /// Used negated: the garage page waits at y = -2400, below the view, while the start and show
    /// pages wait to the right at OffscreenX.
    /// </summary>
    public const float OffscreenY = 2400f;

    /// <summary>
    /// Where the garage's category row sits (it steps aside while a category is open). The row, the race number
    /// button and the market button span 1350 units centred on the page, so they stay whole in a square window.
    /// </summary>
    public static readonly Vector2 CategoryRowPosition = new(-265f, 120f);
    /// <summary>
    /// With the widths given in BuildGaragePanel (820, 130 and 340), the row covers -675 to 145,
    /// this button 175 to 305 and the market button 335 to 675, which leaves gaps of 30. Changing
    /// one width or position means moving its neighbours too.
    /// </summary>
    public static readonly Vector2 RaceNumberButtonPosition = new(240f, 120f);
    public static readonly Vector2 MarketButtonPosition = new(505f, 120f);

    // Synthesised once per process: the menu is built again after every race.
    private static AudioClip? clickClip, purchaseClip;

    /// <summary>
    /// Hands over a builder and does not build anything yet. Code that did not call Build itself
    /// reaches the parts through MenuSceneRefs.Of, which looks for the Holder component.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, rt => Build(rt));

    /// <summary>Builds the scene and returns its parts (tests and the panel builders read them).</summary>
    public static MenuSceneRefs Build(Runtime runtime)
    {
        // Apart from Runtime, the scene parts in refs start out null although their types do not
        // say so. A step that reads a field before its builder has run gets null without a
        // compiler warning.
        var refs = new MenuSceneRefs { Runtime = runtime };
        SceneObject root = runtime.CreateObject("Menu Root");
        // Attached before the rest is built, so MenuSceneRefs.Of can already find the refs while
        // the later builders run.
        root.Add<MenuSceneRefs.Holder>().Refs = refs;
        runtime.CreateObject("Game Parameters", root).Add<GameParameters>();
        DialogBox.Create(runtime);

        // The host of the menu's components. It comes before the garage and the canvas because the
        // canvas builders add their managers to it.
        refs.Managers = runtime.CreateObject("Menu Manager", root);
        refs.UiSound = refs.Managers.Add<AudioSource>();
        // The button helpers are given refs, so the sound source and clips are in place before the
        // first button is made.
        refs.ClickClip = clickClip ??= ClipFactory.Click();
        refs.PurchaseClip = purchaseClip ??= ClipFactory.PurchaseChime();

        MenuGarage.Build(refs, root);
        // Has to precede the panels, which hang their work on the hosts, buttons and managers it
        // creates. In the line that follows, RaceSetupPanel.Build runs first, as its result is an
        // argument to TrackListPanel.Build.
        BuildCanvas(refs, root);

        // ---- Panels with files of their own: one line each. ----
        TrackListPanel.Build(refs, RaceSetupPanel.Build(refs));
        LeaderboardButton.Build(refs);
        MarketPanel.Build(refs);
        CosmeticsPanel.Build(refs);
        RaceNumberPanel.Build(refs);
        // Takes the menu root from Managers.Parent and passes MoneyManager on, so it depends on
        // BuildCanvas having run.
        MenuAdObjects.Build(refs);
        MenuStartupParts.Build(refs);
        NetworkRacePanel.Build(refs);
        SettingsPanel.Build(refs);

        // Copies references out of refs as they stand at this moment, so a panel that sets
        // MarketManager or TrackSelection must be built above this line.
        WireManagers(refs);
        MenuTweens.Register(refs);
        return refs;
    }

    /// <summary>
    /// Creates MenuManager first because the page builders bind button actions to it. All positions
    /// and sizes below are in units of the 1920x1080 reference resolution, not window pixels.
    /// </summary>
    private static void BuildCanvas(MenuSceneRefs refs, SceneObject root)
    {
        Runtime rt = refs.Runtime;
        SceneObject canvasObject = rt.CreateObject("Menu Canvas", root);
        canvasObject.Add<Canvas>().ReferenceResolution = new Vector2(1920f, 1080f);
        refs.Canvas = canvasObject;

        SceneObject pages = MenuWidgets.Page(rt, canvasObject, "Pages");
        refs.Pages = pages;
        refs.MenuManager = refs.Managers.Add<MenuManager>();
        // The animator sits on the parent of the pages, so it can move them as its children.
        refs.MenuManager.anim = pages.Add<Animator>();

        BuildMainMenu(refs, pages);
        BuildStartPanel(refs, pages);
        BuildGaragePanel(refs, pages);
        // Stays active but parked to the right; the entrance page below is instead hidden by being
        // inactive.
        refs.ShowPanel = MenuWidgets.Page(rt, pages, "Show Panel");
        refs.ShowPanel.Get<UIRect>()!.AnchoredPosition = new Vector2(OffscreenX, 0f);

        refs.Entrance = MenuWidgets.Page(rt, canvasObject, "Entrance", new Color(0.04f, 0.05f, 0.08f, 0.9f));
        // The title card sits above the dialog box the welcome types into, clear of it.
        MenuWidgets.Label(rt, refs.Entrance, "Title", "<b>" + Title + "</b>", 170f, new Vector2(0f, 250f), new Vector2(1600f, 220f));
        MenuWidgets.Label(rt, refs.Entrance, "Subtitle", "KART RACING", 48f, new Vector2(0f, 125f), new Vector2(800f, 70f), color: MenuWidgets.DimText);
        refs.Entrance.SetActive(false);

        // The money panel needs two results of BuildCanvas so far: the MenuManager for its button,
        // and the GarageLock made in BuildMainMenu, which it supplies with the MoneyManager.
        BuildTopButtons(refs, canvasObject);
        BuildMoneyPanel(refs, canvasObject);
    }

    /// <summary>
    /// Anchors of (0.5, 1) measure from the top centre, where a negative y goes down; (0.5, 0)
    /// measures from the bottom centre. The title and the buttons therefore keep their distance
    /// from their own edge when the window's shape changes.
    /// </summary>
    private static void BuildMainMenu(MenuSceneRefs refs, SceneObject pages)
    {
        Runtime rt = refs.Runtime;
        SceneObject main = MenuWidgets.Page(rt, pages, "Main Menu");
        refs.MainMenu = main;
        Text title = MenuWidgets.Label(rt, main, "Title", "<b>" + Title + "</b>", 130f, new Vector2(0f, -190f), new Vector2(1200f, 170f), new Vector2(0.5f, 1f));
        title.WordWrap = false;
        MenuWidgets.Label(rt, main, "Subtitle", "KART RACING", 40f, new Vector2(0f, -285f), new Vector2(800f, 60f), new Vector2(0.5f, 1f), MenuWidgets.DimText);

        MenuManager menu = refs.MenuManager;
        // Two buttons 420 wide at -230 and 230 leave 40 between them. The action runs on a click,
        // after WireManagers has filled the manager's fields, so it does not matter that they are
        // still unset here.
        MenuWidgets.TextButton(refs, main, "Start Button", "<b>START</b>", new Vector2(0.5f, 0f), new Vector2(-230f, 130f), new Vector2(420f, 130f), MenuWidgets.Accent, () => menu.GameStartButton(1), 60f);
        Button garage = MenuWidgets.TextButton(refs, main, "Garage Button", "<b>GARAGE</b>", new Vector2(0.5f, 0f), new Vector2(230f, 130f), new Vector2(420f, 130f), MenuWidgets.Secondary, () => menu.GarageButton(1), 60f);
        // Nothing bought in the garage before a fresh installation's starting money lands would stay bought.
        refs.GarageLock = garage.Object.Add<LockedUntilStartingMoney>();
    }

    /// <summary>
    /// The career, track and race setup pages are children of this page, so they travel with it
    /// when it slides in and appear by being set active.
    /// </summary>
    private static void BuildStartPanel(MenuSceneRefs refs, SceneObject pages)
    {
        Runtime rt = refs.Runtime;
        SceneObject start = MenuWidgets.Page(rt, pages, "Start Panel");
        start.Get<UIRect>()!.AnchoredPosition = new Vector2(OffscreenX, 0f);
        refs.StartPanel = start;
        MenuWidgets.Label(rt, start, "Title", "<b>CHOOSE A MODE</b>", 76f, new Vector2(0f, MenuWidgets.PageTitleY), new Vector2(1200f, 100f), new Vector2(0.5f, 1f));

        // Added before the cards because their actions capture it.
        refs.TransitionManager = refs.Managers.Add<TransitionManager>();
        TransitionManager transition = refs.TransitionManager;
        // The number passed on tells the TransitionManager which mode was picked: 0 career, 1
        // grand prix, 2 time trial. Reordering the cards on screen must not change these numbers.
        refs.CareerButton = ModeCard(refs, start, "Career", "CAREER", "Race the four circuits one after another", -540f, MenuWidgets.Positive, () => transition.transation(0));
        refs.GrandPrixButton = ModeCard(refs, start, "Grand Prix", "GRAND PRIX", "One race: pick the track, laps and rivals", 0f, MenuWidgets.Accent, () => transition.transation(1));
        refs.TimeTrialButton = ModeCard(refs, start, "Time Trial", "TIME TRIAL", "Alone on the track against the clock", 540f, MenuWidgets.Secondary, () => transition.transation(2));
        // The card already has its action, so enabling it is enough to make the mode selectable.
        MenuWidgets.Disable(refs.TimeTrialButton);
        // The three cards with a gap at either end; a window narrower than that (a square one) shrinks them together.
        UIRect[] modeCards = { refs.CareerButton.Object.Get<UIRect>()!, refs.GrandPrixButton.Object.Get<UIRect>()!, refs.TimeTrialButton.Object.Get<UIRect>()! };
        // The width is 3 * 480 + 4 * 60 = 1680 units. It agrees with the card centres at -540, 0
        // and 540: they are 540 apart, which is one card plus a gap of 60, so a change to either
        // belongs in both places.
        start.Add<CardRow>().Arrange(modeCards, new Vector2(3f * 480f + 4f * 60f, 1080f));

        // The pages that cover the mode choice are opaque: its title and cards would show through their text.
        refs.CareerPanel = MenuWidgets.Page(rt, start, "Career Panel", new Color(0.05f, 0.06f, 0.09f));
        SceneObject career = refs.CareerPanel;
        MenuWidgets.Label(rt, career, "Title", "<b>CAREER</b>", 76f, new Vector2(0f, MenuWidgets.PageTitleY), new Vector2(1200f, 100f), new Vector2(0.5f, 1f));
        MenuWidgets.Label(rt, career, "Text",
            "Every circuit you finish on the podium pays for the next upgrade.\nWin on Willow Park, then take your kart to Ridge Run, Canyon Loop and Amber Woods.",
            44f, new Vector2(0f, 60f), new Vector2(1300f, 260f));
        MenuWidgets.TextButton(refs, career, "Next Button", "<b>CHOOSE A TRACK</b>", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(560f, 120f), MenuWidgets.Accent, transition.next, 50f);
        career.SetActive(false);

        // An empty host here, as is the race setup page; WireManagers passes both to the
        // TransitionManager, and the track list and race setup builders have files of their own.
        refs.TrackListHost = MenuWidgets.Page(rt, start, "Track Select", new Color(0.05f, 0.06f, 0.09f));
        refs.TrackListHost.SetActive(false);
        refs.RaceSetupHost = MenuWidgets.Page(rt, start, "Grand Prix Select", new Color(0.05f, 0.06f, 0.09f));
        refs.RaceSetupHost.SetActive(false);
    }

    /// <summary>
    /// Builds on a plain text button and makes room for a second text. The card reaches from -210
    /// to 210 around its centre; the caption moves up to 70 and the line fills -170 to -10, with 40
    /// free on either side. The caption is found by the child name "Label", so that name in the
    /// button helper must stay.
    /// </summary>
    private static Button ModeCard(MenuSceneRefs refs, SceneObject parent, string name, string title, string line, float x, Color color, Action onClick)
    {
        Runtime rt = refs.Runtime;
        Button card = MenuWidgets.TextButton(refs, parent, name, "<b>" + title + "</b>", new Vector2(0.5f, 0.5f), new Vector2(x, -20f), new Vector2(480f, 420f), color, onClick, 58f);
        // The caption sits in the card's upper half, the line below it.
        card.Object.FindChild("Label")!.Get<UIRect>()!.AnchoredPosition = new Vector2(0f, 70f);
        MenuWidgets.Label(rt, card.Object, "Line", line, 34f, new Vector2(0f, -90f), new Vector2(400f, 160f));
        return card;
    }

    private static void BuildGaragePanel(MenuSceneRefs refs, SceneObject pages)
    {
        Runtime rt = refs.Runtime;
        SceneObject garage = MenuWidgets.Page(rt, pages, "Garage Panel");
        // Parked below the view, so the garage comes in from the bottom while the mode choice
        // comes in from the right.
        garage.Get<UIRect>()!.AnchoredPosition = new Vector2(0f, -OffscreenY);
        refs.GaragePanel = garage;
        MenuWidgets.Label(rt, garage, "Title", "<b>GARAGE</b>", 76f, new Vector2(0f, MenuWidgets.PageTitleY), new Vector2(1000f, 100f), new Vector2(0.5f, 1f));

        SceneObject row = MenuWidgets.Panel(rt, garage, "Category Row", new Vector2(0.5f, 0f), CategoryRowPosition, new Vector2(820f, 130f));
        refs.GarageCategoryRow = row;
        string[] names = { "KART", "SUIT", "HELMET" };
        // The index is the category: 0 kart, 1 suit, 2 helmet. Object names carry the same number,
        // so code that goes by index or by name depends on the order of the names array.
        refs.CategoryButtons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres at -280, 0 and 280 with a width of 260 leave gaps of 20 and fill -410 to
            // 410, exactly the row's 820. A fourth category would need a new row width and new
            // positions. No action is passed, so one has to be attached before the button is of
            // use.
            Button b = MenuWidgets.TextButton(refs, row, "Category " + i, "<b>" + names[i] + "</b>", new Vector2(0.5f, 0.5f), new Vector2(-280f + i * 280f, 0f), new Vector2(260f, 120f), MenuWidgets.Secondary, null, 46f);
            MenuWidgets.Disable(b);
            refs.CategoryButtons[i] = b;
        }

        // Like the category buttons, made without an action and disabled; whatever attaches the
        // editor also has to enable it.
        refs.RaceNumberButton = MenuWidgets.RoundButton(refs, garage, "Race Number Button", "#", new Vector2(0.5f, 0f), RaceNumberButtonPosition, 130f, MenuWidgets.Secondary, null, 64f);
        MenuWidgets.Disable(refs.RaceNumberButton);

        refs.MarketButton = MenuWidgets.TextButton(refs, garage, "Market Button", "<b>UPGRADES</b>", new Vector2(0.5f, 0f), MarketButtonPosition, new Vector2(340f, 130f), MenuWidgets.Accent, null, 52f);

        // Opaque, so the garage's title and buttons do not show through.
        refs.MarketPanel = MenuWidgets.Page(rt, garage, "Market", new Color(0.04f, 0.05f, 0.08f));
        refs.MarketPanel.SetActive(false);
    }

    /// <summary>
    /// The round buttons are anchored to the panel's left middle, so their x values count from its
    /// left edge, which lies 420 - 390 = 30 units in from the canvas edge.
    /// </summary>
    private static void BuildTopButtons(MenuSceneRefs refs, SceneObject canvasObject)
    {
        Runtime rt = refs.Runtime;
        SceneObject top = MenuWidgets.Panel(rt, canvasObject, "Top Buttons", new Vector2(0f, 1f), new Vector2(420f, -80f), new Vector2(780f, 120f));
        refs.TopButtons = top;
        // Has to exist before the buttons below: a method such as links.Facebook is bound to its
        // object when the button is made, and binding to null would throw.
        refs.Links = refs.Managers.Add<TopLeftButton>();
        TopLeftButton links = refs.Links;
        var anchor = new Vector2(0f, 0.5f);
        refs.SettingsButton = MenuWidgets.RoundButton(refs, top, "Settings Button", "⚙", anchor, new Vector2(60f, 0f), 104f, MenuWidgets.Muted, null, 62f);
        MenuWidgets.Disable(refs.SettingsButton);
        MenuWidgets.RoundButton(refs, top, "Facebook Button", "f", anchor, new Vector2(190f, 0f), 92f, new Color(0.23f, 0.35f, 0.6f), links.Facebook, 54f);
        MenuWidgets.RoundButton(refs, top, "Youtube Button", "▶", anchor, new Vector2(300f, 0f), 92f, new Color(0.8f, 0.1f, 0.1f), links.Youtube, 42f);
        MenuWidgets.RoundButton(refs, top, "Twitter Button", "t", anchor, new Vector2(410f, 0f), 92f, new Color(0.12f, 0.55f, 0.85f), links.Twitter, 54f);
        MenuWidgets.RoundButton(refs, top, "Instagram Button", "◎", anchor, new Vector2(520f, 0f), 92f, new Color(0.76f, 0.22f, 0.55f), links.Instagram, 50f);
        MenuWidgets.RoundButton(refs, top, "Store Button", "★", anchor, new Vector2(630f, 0f), 92f, new Color(0.9f, 0.65f, 0.1f), links.AppPage, 50f);

        refs.GoBack = refs.Managers.Add<GoBack>();
        GoBack goBack = refs.GoBack;
        // Covers 42 to 158 units from the left edge, the same corner as the settings button, so
        // the back button and the top buttons are meant to take turns. GoBack is given both
        // objects in WireManagers, and this one starts hidden.
        Button back = MenuWidgets.RoundButton(refs, canvasObject, "Back Button", "←", new Vector2(0f, 1f), new Vector2(100f, -80f), 116f, MenuWidgets.Accent, goBack.GoBackFunc, 70f);
        refs.BackButton = back.Object;
        refs.BackButton.SetActive(false);
    }

    /// <summary>
    /// Makes the money label before the MoneyManager that is given it, then completes the
    /// GarageLock, which BuildMainMenu left without a manager.
    /// </summary>
    private static void BuildMoneyPanel(MenuSceneRefs refs, SceneObject canvasObject)
    {
        Runtime rt = refs.Runtime;
        SceneObject panel = MenuWidgets.Panel(rt, canvasObject, "Money Display Panel", new Vector2(1f, 1f), new Vector2(-260f, -80f), new Vector2(400f, 96f), MenuWidgets.PanelColor);
        refs.MoneyPanel = panel;
        // The label runs from -130 to 190 inside the panel's -200 to 200. The round button is
        // centred on the left edge and reaches in to -148, so the two do not touch. Right
        // alignment keeps the sum's end in place as digits are added.
        Text label = MenuWidgets.Label(rt, panel, "Money", "0 <sprite=0>", 52f, new Vector2(30f, 0f), new Vector2(320f, 90f));
        label.Alignment = TextAlignment.Right;
        label.WordWrap = false;
        refs.MoneyLabel = label;
        refs.MoneyManager = refs.Managers.Add<MoneyManager>();
        refs.MoneyManager.money = label;
        // The lock was added in BuildMainMenu, before a MoneyManager existed, so it gets its
        // reference here.
        refs.GarageLock.moneyManager = refs.MoneyManager;
        MenuManager menu = refs.MenuManager;
        refs.FreeMoneyButton = MenuWidgets.RoundButton(refs, panel, "Free Money Button", "+", new Vector2(0f, 0.5f), new Vector2(0f, 0f), 104f, MenuWidgets.Positive, menu.ShowRewardedAd, 70f);
    }

    // The components find each other here, as a scene file would set their fields.
    private static void WireManagers(MenuSceneRefs refs)
    {
        // These components refer to one another in circles (MenuManager to GoBack and back, for
        // instance), so they are all created first and joined afterwards. The assignments are
        // plain copies: replacing a field of refs later does not reach the component.
        MenuManager menu = refs.MenuManager;
        // Keeps a TrackSelection that a panel builder has already put in refs and adds one
        // otherwise, so the menu does not end up with two.
        refs.TrackSelection ??= refs.Managers.Add<TrackSelection>();

        menu.moneyDisplayPanel = refs.MoneyPanel;
        menu.goBack = refs.GoBack;
        menu.moneyManager = refs.MoneyManager;
        menu.marketManager = refs.MarketManager;
        menu.trackSelection = refs.TrackSelection;
        menu.transitionManager = refs.TransitionManager;
        menu.source = refs.UiSound;
        menu.purchase = refs.PurchaseClip;

        GoBack goBack = refs.GoBack;
        // GoBack gets both the top buttons and the back button because they share the same corner
        // of the screen.
        goBack.topButtons = refs.TopButtons;
        goBack.GoBackObj = refs.BackButton;
        goBack.menuManager = menu;
        goBack.transitionManager = refs.TransitionManager;
        goBack.marketManager = refs.MarketManager;

        TransitionManager transition = refs.TransitionManager;
        // The names differ on the two sides: the race setup host becomes GrandPrixSelect and the
        // track list host TrackSelect. Swapping them would compile and open the wrong page.
        transition.GrandPrixSelect = refs.RaceSetupHost;
        transition.TrackSelect = refs.TrackListHost;
        transition.CareerMode = refs.CareerPanel;
        transition.menuManager = menu;
    }
}
