/*
 * Builds a widget tree on a new overlay screen, then polls a LocalAdClient every frame and copies
 * its state into the widgets. The client owns the timing, the reward and the decision whether
 * something is on show; the overlay keeps only its widgets, the number of the ad it last set up
 * and a cache of generated pictures. Closing is therefore indirect: Close changes the client's
 * state, and the Refresh after it finds nothing left to show and closes the screen. A builder must
 * run before the first Refresh, because it assigns the widgets Refresh writes to.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

namespace Pitlane.Services.Ads;

/// <summary>
/// Draws what the local ad service puts on screen, on the overlay layer above everything else: the interstitial (a
/// countdown, then a close button), the rewarded ad (a progress bar, "Close (no reward)" until the reward is earned,
/// then "Close") or the mediation debugger. It runs on unscaled time, because the race is paused behind the
/// interstitial; Escape and the gamepad's B work as the close button. The screen closes itself when what it shows
/// has ended.
/// </summary>
public sealed class AdOverlay : Component
{
    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f);
    private static readonly Color Accent = new(0.98f, 0.78f, 0.2f);
    public const string WatchHeading = "Advertisement — watch to the end for your reward";
    public const string EarnedHeading = "Advertisement — reward earned";

    /// <summary>
    /// Reused by each debugger refresh, which rebuilds its whole text every frame.
    /// </summary>
    private readonly StringBuilder scratch = new(256);
    /// <summary>
    /// Posters by placement name, so an overlay computes the pixels once per name.
    /// </summary>
    private readonly Dictionary<string, Texture> pictures = new(StringComparer.Ordinal);
    private LocalAdClient client = null!;
    private OverlayScreen screen = null!;
    /// <summary>
    /// BuildAd and BuildDebugger both assign the close button and its label. The debugger text
    /// belongs to the debugger alone and the remaining widgets to the ad, so read the matching
    /// properties only on an overlay of that kind.
    /// </summary>
    private SceneObject closeButton = null!, progressRoot = null!;
    private Text heading = null!, placement = null!, countdown = null!, closeLabel = null!, debuggerText = null!;
    private Image picture = null!, progressFill = null!;
    /// <summary>
    /// Sequence of the ad the fixed widgets were last set for. The client numbers ads from 1, so -1
    /// matches none and the first refresh always fills them in.
    /// </summary>
    private int builtFor = -1;

    /// <summary>Shows the debugger rather than an ad.</summary>
    public bool IsDebugger { get; private set; }

    public bool IsOpen => screen.IsOpen;

    /// <summary>Opens the ad screen for the ad the client shows now.</summary>
    public static AdOverlay OpenAd(Runtime runtime, LocalAdClient client) => Open(runtime, client, debugger: false);

    public static AdOverlay OpenDebugger(Runtime runtime, LocalAdClient client) => Open(runtime, client, debugger: true);

    private static AdOverlay Open(Runtime runtime, LocalAdClient client, bool debugger) => runtime.Build(() =>
    {
        // Declared before the screen opens because the close callback captures the variable, while
        // the component can only be added once the screen exists. Until then the callback does
        // nothing.
        AdOverlay? overlay = null;
        OverlayScreen screen = runtime.UI.Overlay.Open(OverlayOrder.Ad, debugger ? "Mediation Debugger" : "Ad Overlay", () => overlay?.Close());
        overlay = screen.Root.Add<AdOverlay>();
        overlay.client = client;
        overlay.screen = screen;
        overlay.IsDebugger = debugger;
        // An ad's backdrop is opaque and fills the window; the debugger lets the game show faintly through.
        screen.CoversWindow = !debugger;
        if (debugger) overlay.BuildDebugger(runtime, screen.Root);
        else overlay.BuildAd(runtime, screen.Root);
        // Replaces the builder's placeholder values before the caller gets the overlay. The client
        // must already have set Showing or DebuggerOpen, otherwise this call closes the new screen
        // at once.
        overlay.Refresh();
        return overlay;
    });

    /// <summary>The rewarded ad's bar, 0 to 1.</summary>
    public float Progress => progressFill.FillAmount;

    public string CloseCaption => closeLabel.Value;
    public bool CloseButtonShown => closeButton.ActiveInHierarchy;
    public string CountdownText => countdown.Value;
    public string HeadingText => heading.Value;
    public string PlacementText => placement.Value;
    public string DebuggerText => debuggerText.Value;

    protected override void FrameStep() => Refresh();

    /// <summary>Brings the widgets in line with the service's state, and closes the screen once its ad or the debugger has gone.</summary>
    public void Refresh()
    {
        if (!screen.IsOpen) return;
        if (IsDebugger)
        {
            if (client.DebuggerOpen) RefreshDebugger();
            else screen.Close();
            return;
        }

        // The test is for any shown ad, not the one the screen was opened for. If one ad ends and
        // another starts between two refreshes, the client keeps the open screen and RefreshAd
        // switches it over.
        if (client.Showing is { } shown) RefreshAd(shown);
        else screen.Close();
    }

    /// <summary>The close button, Escape or B: an ad closes once it may; the debugger at once.</summary>
    public void Close()
    {
        // While an interstitial's countdown runs, CanClose is false and the request changes
        // nothing. A rewarded ad may close at any moment, with or without its reward.
        if (IsDebugger) client.CloseMediationDebugger();
        else if (client.CanClose) client.CloseShownAd();
        // Closes the screen within this call instead of on the next frame.
        Refresh();
    }

    private void RefreshAd(LocalAdClient.ShownAd shown)
    {
        bool rewarded = shown.Unit.Format == AdFormat.Rewarded;
        // Heading, placement, picture and the bar's visibility depend only on which ad is shown,
        // so they are set once per sequence number. Everything below changes with time and is set
        // on each refresh.
        if (builtFor != shown.Sequence)
        {
            builtFor = shown.Sequence;
            heading.Value = rewarded ? WatchHeading : "Advertisement";
            placement.Value = shown.Info.Placement;
            picture.Texture = PictureFor(shown.Info.Placement);
            SetActive(progressRoot, rewarded);
        }

        double seconds = client.ShownSeconds;
        if (rewarded)
        {
            double length = client.Settings.RewardedSeconds;
            // With 8 seconds to watch, 2 seconds on screen fill 0.25 of the bar. An earned reward
            // fills it whatever the clock says, since EarnReward can grant it early, and a length
            // of zero skips the division. The captions follow RewardEarned, not the bar.
            progressFill.FillAmount = shown.RewardEarned || length <= 0 ? 1f : (float)Math.Clamp(seconds / length, 0, 1);
            closeLabel.Value = shown.RewardEarned ? "Close" : "Close (no reward)";
            heading.Value = shown.RewardEarned ? EarnedHeading : WatchHeading;
            countdown.Value = "";
            SetActive(closeButton, true);
            return;
        }

        bool canClose = client.CanClose;
        SetActive(closeButton, canClose);
        closeLabel.Value = "Close";
        // Rounding up means the countdown never shows 0: of 5 seconds, 0.3 elapsed gives "Close in
        // 5" and 4.2 gives "Close in 1". At 5 CanClose turns true, and the button takes the text's
        // place.
        int left = (int)Math.Ceiling(client.Settings.InterstitialSeconds - seconds);
        countdown.Value = canClose ? "" : "Close in " + left.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshDebugger()
    {
        StringBuilder b = scratch.Clear();
        AdSettings s = client.Settings;
        b.Append("Initialisation: ").Append(client.IsInitialized ? "done" : "not done")
            .Append("   (start calls: ").Append(client.InitializeCount.ToString(CultureInfo.InvariantCulture)).Append(")\n");
        b.Append("User id: ").Append(client.UserId ?? "(not set)").Append("\n\nAd units\n");
        foreach (LocalAdClient.AdUnit u in client.AdUnits)
        {
            b.Append("    ").Append(u.Format).Append("  ").Append(u.Id).Append("   ").Append(u.Ready ? "ready" : "not ready")
                .Append(", loads ").Append(u.LoadCount.ToString(CultureInfo.InvariantCulture))
                .Append(", waiting ").Append(u.PendingLoads.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        b.Append("\nFaults: ").Append(FaultSummary(s)).Append("\n\nLast events (oldest first)\n");
        foreach (string e in client.RecentEvents) b.Append("    ").Append(e).Append('\n');
        string text = b.ToString();
        // The text is composed every frame but assigned only when it differs, so an unchanged
        // report leaves the widget alone.
        if (text != debuggerText.Value) debuggerText.Value = text;
    }

    /// <summary>
    /// Lists only the settings that depart from fault-free behaviour, or "none". A fill rate of 0.5
    /// with a hang rate of 0.1 gives "fill 0.5, hang 0.1".
    /// </summary>
    private static string FaultSummary(AdSettings s)
    {
        var parts = new List<string>();
        if (s.InitNever) parts.Add("never starts");
        // A load pattern makes the client ignore the three rates, so they are listed only without
        // one.
        if (s.LoadPattern.Length > 0) parts.Add("load pattern \"" + s.LoadPattern + "\"");
        else
        {
            if (s.FillRate < 1) parts.Add("fill " + s.FillRate.ToString("0.##", CultureInfo.InvariantCulture));
            if (s.HangRate > 0) parts.Add("hang " + s.HangRate.ToString("0.##", CultureInfo.InvariantCulture));
            if (s.LateSuccessRate > 0) parts.Add("late fill " + s.LateSuccessRate.ToString("0.##", CultureInfo.InvariantCulture));
        }

        if (s.DisplayFailure) parts.Add("every show fails to display");
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    // ---- building -------------------------------------------------------------------------------

    private void BuildAd(Runtime rt, SceneObject root)
    {
        SceneObject adRoot = Stretched(rt, root, "Ad");
        Image back = adRoot.Add<Image>();
        back.Color = Backdrop; // a raycast target over the whole window: nothing underneath takes a click

        heading = Label(rt, adRoot, "Heading", "Advertisement", 40f, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1500f, 60f));
        heading.Color = new Color(0.75f, 0.78f, 0.85f);
        placement = Label(rt, adRoot, "Placement", "", 64f, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1500f, 90f));

        // The frame is 16 units larger than the picture in both directions, which leaves an accent
        // border of 8 units on each side.
        SceneObject frame = Rect(rt, adRoot, "Picture Frame", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(1008f, 568f));
        frame.Add<Image>().Color = Accent;
        SceneObject pic = Rect(rt, frame, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(992f, 552f));
        picture = pic.Add<Image>();
        // A dark band under the slogan keeps it readable on the poster's light skies.
        SceneObject band = Rect(rt, pic, "Slogan Band", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(992f, 170f));
        band.Add<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        Label(rt, band, "Slogan", "<b>PITLANE RACING OIL</b>\nFaster laps, every lap", 58f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 170f));

        countdown = Label(rt, adRoot, "Countdown", "", 40f, new Vector2(1f, 1f), new Vector2(-170f, -70f), new Vector2(300f, 60f));

        progressRoot = Rect(rt, adRoot, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1000f, 26f));
        progressRoot.Add<Image>().Color = new Color(0.25f, 0.27f, 0.33f);
        // The parent is the dark track. This child covers it completely, and its horizontal fill
        // amount decides how much of it is drawn.
        SceneObject fill = rt.CreateObject("Fill", progressRoot);
        fill.Add<UIRect>().Stretch();
        progressFill = fill.Add<Image>();
        progressFill.Color = Accent;
        progressFill.Fill = ImageFill.Horizontal;
        progressFill.RaycastTarget = false;

        closeButton = Rect(rt, adRoot, "Close Button", new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(440f, 96f));
        closeButton.Add<Image>().Color = new Color(0.92f, 0.93f, 0.96f);
        // The click goes through Close, so the client's CanClose still decides even if the button
        // is visible.
        closeButton.Add<Button>().OnClick.AddListener(Close);
        closeLabel = Label(rt, closeButton, "Label", "Close", 44f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 96f));
        closeLabel.Color = new Color(0.08f, 0.09f, 0.12f);
    }

    private void BuildDebugger(Runtime rt, SceneObject root)
    {
        SceneObject debuggerRoot = Stretched(rt, root, "Mediation Debugger");
        debuggerRoot.Add<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.97f);
        Text title = Label(rt, debuggerRoot, "Title", "<b>Mediation debugger</b> — local ad service", 48f, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1700f, 70f));
        title.Color = Accent;
        debuggerText = Label(rt, debuggerRoot, "Details", "", 28f, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1700f, 820f));
        debuggerText.Alignment = TextAlignment.TopLeft;
        // Shows ids and event texts literally, so an angle bracket in one is not read as markup.
        debuggerText.RichText = false;
        SceneObject close = Rect(rt, debuggerRoot, "Close Button", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 84f));
        close.Add<Image>().Color = new Color(0.92f, 0.93f, 0.96f);
        close.Add<Button>().OnClick.AddListener(Close);
        // Shared with the ad's layout so that CloseButtonShown and CloseCaption work for both
        // kinds of overlay.
        closeButton = close;
        closeLabel = Label(rt, close, "Label", "Close", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 84f));
        closeLabel.Color = new Color(0.08f, 0.09f, 0.12f);
    }

    // A made-up sponsor's poster: a sky-to-track gradient with racing stripes, its colours taken from the placement.
    private Texture PictureFor(string placementName)
    {
        if (pictures.TryGetValue(placementName, out Texture? known)) return known;
        const int w = 256, h = 144;
        uint hash = Noise.Hash(placementName.Length == 0 ? 1 : StableHash(placementName));
        // Gives a hue from 0 up to but not including 1. The bottom colour lies half a turn away: a
        // hash remainder of 90 gives 0.25 for the top, 0.75 for the bottom and 0.4 for the
        // stripes. Sums past 1 are wrapped by FromHue.
        float hue = (hash % 360) / 360f;
        Color top = FromHue(hue, 0.55f, 0.95f), bottom = FromHue(hue + 0.5f, 0.7f, 0.35f), stripe = FromHue(hue + 0.15f, 0.8f, 1f);
        var pixels = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes t exactly 0 on the first row and 1 on the last, so both end
            // colours appear in full.
            float t = y / (float)(h - 1);
            var row = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
            for (int x = 0; x < w; x++)
            {
                // Stripes start at row 90, the first above 144 * 0.62 = 89.28. Integer division
                // cuts x + 2y into bands 14 wide and every third is a stripe, so the pattern
                // repeats every 42 pixels and slants by 2 pixels per row. On row 90, pixels 30 to
                // 43 give band 15 and are striped.
                bool onStripe = y > h * 0.62f && ((x + y * 2) / 14) % 3 == 0;
                pixels[y * w + x] = Texture.Pack(onStripe ? stripe : row);
            }
        }

        var texture = new Texture("ad-" + placementName, w, h, pixels) { Repeat = false };
        pictures[placementName] = texture;
        return texture;
    }

    /// <summary>
    /// Used instead of string.GetHashCode, which .NET randomises per process, so a placement keeps
    /// its colours from run to run. "ab" gives (17 * 31 + 97) * 31 + 98 = 19442.
    /// </summary>
    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    private static Color FromHue(float hue, float saturation, float value)
    {
        // Wraps the hue into one turn, so 1.3 becomes 0.3 and callers may add offsets freely.
        hue -= MathF.Floor(hue);
        // Each channel is a clamped ramp around its own peak: hue 0 gives pure red, 1/3 green and
        // 2/3 blue.
        float r = Math.Clamp(MathF.Abs(hue * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(hue * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(hue * 6f - 4f), 0f, 1f);
        // A full channel yields v and an empty one v * (1 - s), so lower saturation lifts the weak
        // channels towards grey. With s 0.55 and v 0.95 the range is 0.4275 to 0.95.
        static float Mix(float c, float s, float v) => v * (1f - s + s * c);
        return new Color(Mix(r, saturation, value), Mix(g, saturation, value), Mix(b, saturation, value));
    }

    private static void SetActive(SceneObject o, bool active)
    {
        // Refreshes ask for the same state frame after frame, so only a real change reaches the
        // object.
        if (o.ActiveSelf != active) o.SetActive(active);
    }

    private static SceneObject Stretched(Runtime rt, SceneObject parent, string name)
    {
        SceneObject o = rt.CreateObject(name, parent);
        o.Add<UIRect>().Stretch();
        return o;
    }

    /// <summary>
    /// Anchor is a fraction of the parent, with (0.5, 1) its top centre, as the headings use it;
    /// position is the offset from there.
    /// </summary>
    private static SceneObject Rect(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject o = rt.CreateObject(name, parent);
        o.Add<UIRect>().Place(anchor, position, size);
        return o;
    }

    /// <summary>
    /// Labels start white and centred; callers override the colour or alignment on the returned
    /// text.
    /// </summary>
    private static Text Label(Runtime rt, SceneObject parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        Text text = Rect(rt, parent, name, anchor, position, box).Add<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.White;
        // The close label is as large as its button, so it must not take the pointer hit meant for
        // the button beneath it.
        text.RaycastTarget = false;
        return text;
    }
}
