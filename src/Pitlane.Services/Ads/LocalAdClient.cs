using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;

namespace Pitlane.Services.Ads;

public enum AdFormat { Interstitial, Rewarded, Banner }

/// <summary>
/// The desktop's ad mediation service. It behaves like a real one from the game's side: it starts after a delay,
/// loads fill or fail after a latency (or hang, or fill late), a shown ad covers the window until the player closes
/// it, and every event reaches the game through the service dispatcher on a later frame. Load outcomes follow
/// <see cref="AdSettings.LoadPattern"/>, else the rates drawn from the game's seed, so a run repeats.
/// <para>Tests drive it headless: <see cref="CompleteInitialization"/>, <see cref="CompleteLoad"/>,
/// <see cref="CloseShownAd"/>, <see cref="EarnReward"/> and <see cref="ThrowOn"/>.</para>
/// </summary>
public sealed class LocalAdClient : IAdMediationClient
{
    public const string NetworkName = "LocalStandIn";
    public const int RecentEventCount = 20;
    public const string RewardLabel = "coins";

    private readonly ServiceDispatcher dispatcher;
    private readonly int seed;
    private readonly Dictionary<string, AdUnit> units = new(StringComparer.Ordinal);
    private readonly HashSet<string> throwingCalls = new(StringComparer.Ordinal);
    private readonly Queue<string> recentEvents = new();
    private readonly Runtime? runtime;
    private bool initializeCalled;
    private int showSequence;
    private AdOverlay? adScreen;
    private AdOverlay? debuggerScreen;

    /// <param name="runtime">Where the ad overlays are drawn; without one the service runs headless.</param>
    public LocalAdClient(ServiceDispatcher dispatcher, AdSettings? settings = null, int seed = 1, Runtime? runtime = null)
    {
        this.dispatcher = dispatcher;
        Settings = settings ?? new AdSettings();
        this.seed = seed;
        this.runtime = runtime;
        units[Settings.InterstitialAdUnitId] = new AdUnit(Settings.InterstitialAdUnitId, AdFormat.Interstitial, Interstitial, 0);
        units[Settings.RewardedAdUnitId] = new AdUnit(Settings.RewardedAdUnitId, AdFormat.Rewarded, Rewarded, 1);
    }

    public event Action? Initialized;

    public AdSettings Settings { get; }
    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();
    public AdEvents Banner { get; } = new();

    public bool IsInitialized { get; private set; }
    public bool IsShowingAd => Showing != null;

    /// <summary>How many times the game asked the service to start.</summary>
    public int InitializeCount { get; private set; }

    public string? UserId { get; private set; }
    public bool? DoNotSell { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public ShownAd? Showing { get; private set; }

    public bool DebuggerOpen { get; private set; }

    /// <summary>The screen of the ad on show or the debugger's, while open (null when headless).</summary>
    public AdOverlay? AdScreen => adScreen is { IsOpen: true } ? adScreen : null;
    public AdOverlay? DebuggerScreen => debuggerScreen is { IsOpen: true } ? debuggerScreen : null;

    /// <summary>The latest events, oldest first, as the debugger lists them.</summary>
    public IReadOnlyCollection<string> RecentEvents => recentEvents;

    public IReadOnlyCollection<AdUnit> AdUnits => units.Values;

    /// <summary>Banner ad units the game created (nothing shows them on the desktop).</summary>
    public List<string> BannersCreated { get; } = new();

    public double Now => dispatcher.Now;

    // ---- the client calls ------------------------------------------------------------------------

    public void SetUserId(string userId)
    {
        Check(nameof(SetUserId));
        UserId = userId;
    }

    public void SetDoNotSell(bool doNotSell)
    {
        Check(nameof(SetDoNotSell));
        DoNotSell = doNotSell;
    }

    public void Initialize()
    {
        Check(nameof(Initialize));
        InitializeCount++;
        if (initializeCalled) return;
        initializeCalled = true;
        if (Settings.InitNever)
        {
            Log.Info("The local ad service is set never to start (ads.initNever).");
            return;
        }

        dispatcher.Post(CompleteInitialization, Settings.InitDelaySeconds);
    }

    public void LoadInterstitial(string adUnitId) => Load(nameof(LoadInterstitial), adUnitId, Interstitial, "INTER");

    public bool IsInterstitialReady(string adUnitId)
    {
        Check(nameof(IsInterstitialReady));
        return units.TryGetValue(adUnitId, out AdUnit? u) && u.Events == Interstitial && u.Ready;
    }

    public void ShowInterstitial(string adUnitId, string placement, string? customData) =>
        Show(nameof(ShowInterstitial), adUnitId, placement, Interstitial, "INTER");

    public void LoadRewarded(string adUnitId) => Load(nameof(LoadRewarded), adUnitId, Rewarded, "REWARDED");

    public bool IsRewardedReady(string adUnitId)
    {
        Check(nameof(IsRewardedReady));
        return units.TryGetValue(adUnitId, out AdUnit? u) && u.Events == Rewarded && u.Ready;
    }

    public void ShowRewarded(string adUnitId, string placement, string? customData) =>
        Show(nameof(ShowRewarded), adUnitId, placement, Rewarded, "REWARDED");

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Check(nameof(CreateBanner));
        BannersCreated.Add(adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Check(nameof(SetBannerBackgroundColor));

    public void ShowBanner(string adUnitId) => Check(nameof(ShowBanner));

    public void HideBanner(string adUnitId) => Check(nameof(HideBanner));

    public void ShowMediationDebugger()
    {
        Check(nameof(ShowMediationDebugger));
        DebuggerOpen = true;
        Record("mediation debugger opened");
        if (runtime != null && debuggerScreen is not { IsOpen: true }) debuggerScreen = AdOverlay.OpenDebugger(runtime, this);
    }

    public void CloseMediationDebugger() => DebuggerOpen = false;

    // ---- headless controls -----------------------------------------------------------------------

    /// <summary>Makes the named client call (e.g. "ShowInterstitial") throw from now on; null or "" stops all throwing.</summary>
    public void ThrowOn(string? call)
    {
        if (string.IsNullOrEmpty(call)) throwingCalls.Clear();
        else throwingCalls.Add(call);
    }

    /// <summary>Reports the start now (the event still arrives on a later frame).</summary>
    public void CompleteInitialization()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Record("initialised");
        dispatcher.RunOrPost(() => Initialized?.Invoke());
    }

    /// <summary>Ends the oldest load of <paramref name="format"/> that has not answered (a hanging or late one); false when none waits.</summary>
    public bool CompleteLoad(AdFormat format, bool success)
    {
        foreach (AdUnit u in units.Values)
        {
            if (u.Format != format || u.Pending.Count == 0) continue;
            Finish(u, u.Pending[0], success ? LoadOutcome.Fill : LoadOutcome.NoFill);
            return true;
        }

        return false;
    }

    /// <summary>Closes the ad on screen as the player's close would (a rewarded ad closed before its end earns nothing).</summary>
    public void CloseShownAd()
    {
        if (Showing is not { } shown) return;
        Showing = null;
        Record($"{shown.Unit.Format} hidden");
        dispatcher.Post(() => shown.Unit.Events.RaiseHidden(shown.Unit.Id, shown.Info));
    }

    /// <summary>Ends the rewarded ad's film now, so its reward is earned.</summary>
    public void EarnReward()
    {
        if (Showing is { Unit.Format: AdFormat.Rewarded, RewardEarned: false } shown) GiveReward(shown);
    }

    /// <summary>Seconds the shown ad has been on screen, in real time.</summary>
    public double ShownSeconds => Showing is { } s ? Now - s.StartedAt : 0;

    /// <summary>The interstitial's close button is there (its countdown has run out), or the ad is rewarded.</summary>
    public bool CanClose => Showing is { } s && (s.Unit.Format == AdFormat.Rewarded || ShownSeconds >= Settings.InterstitialSeconds);

    // ---- inside ------------------------------------------------------------------------------------

    private void Load(string call, string adUnitId, AdEvents events, string formatName)
    {
        Check(call);
        if (!units.TryGetValue(adUnitId, out AdUnit? unit) || unit.Events != events)
        {
            var error = new AdError(-5603, $"The ad unit '{adUnitId}' is not one of this game's {formatName} ad units.");
            Record($"{formatName} load failed: unknown ad unit");
            dispatcher.Post(() => events.RaiseLoadFailed(adUnitId, error));
            return;
        }

        if (!IsInitialized)
        {
            Record($"{unit.Format} load failed: not started");
            dispatcher.Post(() => events.RaiseLoadFailed(adUnitId, new AdError(-1, "The ad service has not started yet.")));
            return;
        }

        LoadOutcome outcome = NextOutcome(unit);
        var load = new PendingLoad(unit.LoadCount);
        unit.Pending.Add(load);
        Record($"{unit.Format} load #{unit.LoadCount} requested ({OutcomeName(outcome)})");
        switch (outcome)
        {
            case LoadOutcome.Hang:
                break;
            case LoadOutcome.LateFill:
                dispatcher.Post(() => Finish(unit, load, LoadOutcome.Fill), Settings.LateSuccessSeconds);
                break;
            default:
                dispatcher.Post(() => Finish(unit, load, outcome), Settings.LoadLatencySeconds);
                break;
        }
    }

    private LoadOutcome NextOutcome(AdUnit unit)
    {
        int n = unit.LoadCount++;
        string pattern = Settings.LoadPattern;
        if (pattern.Length > 0)
        {
            return pattern[n % pattern.Length] switch
            {
                'n' => LoadOutcome.NoFill,
                'h' => LoadOutcome.Hang,
                'l' => LoadOutcome.LateFill,
                _ => LoadOutcome.Fill,
            };
        }

        double draw = Draw(unit.Index, n, 0);
        if (draw < Settings.HangRate) return LoadOutcome.Hang;
        if (draw < Settings.HangRate + Settings.LateSuccessRate) return LoadOutcome.LateFill;
        return Draw(unit.Index, n, 1) < Settings.FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill;
    }

    // A value in [0, 1) fixed by the seed, the ad unit, the load and the question asked.
    private double Draw(int unitIndex, int load, int question) =>
        Noise.Hash(seed * 7919 + unitIndex * 104729 + load * 31 + question) / (uint.MaxValue + 1.0);

    private void Finish(AdUnit unit, PendingLoad load, LoadOutcome outcome)
    {
        if (!unit.Pending.Remove(load)) return;
        if (outcome == LoadOutcome.Fill)
        {
            unit.Ready = true;
            Record($"{unit.Format} loaded");
            unit.Events.RaiseLoaded(unit.Id, Info(unit, ""));
        }
        else
        {
            Record($"{unit.Format} load failed: no fill");
            unit.Events.RaiseLoadFailed(unit.Id, new AdError(204, "No fill"));
        }
    }

    private void Show(string call, string adUnitId, string placement, AdEvents events, string formatName)
    {
        Check(call);
        units.TryGetValue(adUnitId, out AdUnit? unit);
        AdInfo info = unit is null ? new AdInfo(adUnitId, formatName, NetworkName, placement, 0) : Info(unit, placement);
        AdError? error = unit is null || unit.Events != events ? new AdError(-5603, $"The ad unit '{adUnitId}' is not one of this game's {formatName} ad units.")
            : !unit.Ready ? new AdError(-24, "No ad is ready to show.")
            : Showing != null ? new AdError(-23, "Another ad is already on screen.")
            : Settings.DisplayFailure ? new AdError(-4205, "The ad failed to display (ads.displayFailure).")
            : null;
        if (unit != null && error?.Code != -23) unit.Ready = false;
        if (error != null)
        {
            Record($"{formatName} display failed: {error.Message}");
            dispatcher.Post(() => events.RaiseDisplayFailed(adUnitId, error, info));
            return;
        }

        var shown = new ShownAd(unit!, info, Now, ++showSequence);
        Showing = shown;
        Record($"{unit!.Format} shown at \"{placement}\"");
        dispatcher.Post(() => events.RaiseRevenuePaid(adUnitId, info));
        if (unit.Format == AdFormat.Rewarded)
        {
            dispatcher.Post(() =>
            {
                if (Showing == shown && !shown.RewardEarned) GiveReward(shown);
            }, Settings.RewardedSeconds);
        }

        if (runtime != null && adScreen is not { IsOpen: true }) adScreen = AdOverlay.OpenAd(runtime, this);
    }

    private void GiveReward(ShownAd shown)
    {
        shown.RewardEarned = true;
        Record("Rewarded reward earned");
        dispatcher.Post(() => shown.Unit.Events.RaiseRewardReceived(shown.Unit.Id, new AdReward(RewardLabel, 1), shown.Info));
    }

    private AdInfo Info(AdUnit unit, string placement) =>
        new(unit.Id, unit.Format == AdFormat.Interstitial ? "INTER" : "REWARDED", NetworkName, placement, Settings.RevenueUsd);

    private void Check(string call)
    {
        if (throwingCalls.Count > 0 && throwingCalls.Contains(call))
            throw new InvalidOperationException($"The local ad service was set to fail its {call} call.");
    }

    private void Record(string what)
    {
        if (recentEvents.Count == RecentEventCount) recentEvents.Dequeue();
        recentEvents.Enqueue(Now.ToString("0.0", CultureInfo.InvariantCulture) + " s  " + what);
    }

    private static string OutcomeName(LoadOutcome o) => o switch
    {
        LoadOutcome.Fill => "fills",
        LoadOutcome.NoFill => "no fill",
        LoadOutcome.Hang => "hangs",
        _ => "fills late",
    };

    private enum LoadOutcome { Fill, NoFill, Hang, LateFill }

    internal sealed record PendingLoad(int Number);

    /// <summary>One of the game's ad units at the service.</summary>
    public sealed class AdUnit
    {
        internal AdUnit(string id, AdFormat format, AdEvents events, int index)
        {
            Id = id;
            Format = format;
            Events = events;
            Index = index;
        }

        public string Id { get; }
        public AdFormat Format { get; }
        public bool Ready { get; internal set; }
        public int LoadCount { get; internal set; }
        public int PendingLoads => Pending.Count;
        internal AdEvents Events { get; }
        internal int Index { get; }
        internal List<PendingLoad> Pending { get; } = new();
    }

    /// <summary>An ad on screen.</summary>
    public sealed class ShownAd
    {
        internal ShownAd(AdUnit unit, AdInfo info, double startedAt, int sequence)
        {
            Unit = unit;
            Info = info;
            StartedAt = startedAt;
            Sequence = sequence;
        }

        public AdUnit Unit { get; }
        public AdInfo Info { get; }
        public double StartedAt { get; }
        public int Sequence { get; }
        public bool RewardEarned { get; internal set; }
    }
}
