using System.Globalization;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Config;

public sealed partial class GameParameters
{
    /// <summary>The ad mediation service the revenue events name as their "ad_platform".</summary>
    public const string AdPlatform = "pitlane_local_mediation";

    // Main thread only, and the service reads parameters during the call, so one buffer serves every event.
    private static EventParameter[] eventScratch = new EventParameter[8];
    private static readonly EventParameter[] revenueScratch = new EventParameter[6];

    /// <summary>
    /// Sends an analytics event once the service has started; before that it is dropped with a warning.
    /// 32- and 64-bit floats go as floating values, 32- and 64-bit signed integers as integers, everything else
    /// as its invariant text (a flag as "True"/"False", an enumeration as its name, null as "").
    /// </summary>
    public static void LogAnalyticsEvent(string eventName, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if (!isServiceInitialized || service is null)
        {
            Log.Warning("Analytics service is not initialized. The event is not logged.");
            return;
        }

        int n = parameters.Length;
        if (eventScratch.Length < n) eventScratch = new EventParameter[Math.Max(n, eventScratch.Length * 2)];
        for (int i = 0; i < n; i++) eventScratch[i] = ToParameter(parameters[i].Name, parameters[i].Value);
        Send(eventName, eventScratch, n);
    }

    /// <summary>
    /// Reports one paid ad impression as "ad_impression" (mediated revenue only) and then "custom_ad_impression",
    /// both with the same six parameters. Note the order: the source goes second, before the ad unit.
    /// </summary>
    public static void LogAdRevenue(double valueInUSD, string adUnitId, string adFormat, string adSource, bool isMediationRevenue)
    {
        if (!isServiceInitialized || service is null)
        {
            Log.Warning("Analytics service is not initialized for ad revenue tracking. The impression is not logged.");
            return;
        }

        revenueScratch[0] = EventParameter.Of("ad_platform", AdPlatform);
        revenueScratch[1] = EventParameter.Of("ad_source", adSource);
        revenueScratch[2] = EventParameter.Of("ad_unit_name", adUnitId);
        revenueScratch[3] = EventParameter.Of("ad_format", adFormat);
        revenueScratch[4] = EventParameter.Of("value", valueInUSD);
        revenueScratch[5] = EventParameter.Of("currency", "USD");
        if (isMediationRevenue) Send("ad_impression", revenueScratch, 6, clear: false);
        Send("custom_ad_impression", revenueScratch, 6);
    }

    private static EventParameter ToParameter(string name, object? value) => value switch
    {
        float f => EventParameter.Of(name, (double)f),
        double d => EventParameter.Of(name, d),
        int i => EventParameter.Of(name, (long)i),
        long l => EventParameter.Of(name, l),
        string s => EventParameter.Of(name, s),
        null => EventParameter.Of(name, ""),
        IFormattable x => EventParameter.Of(name, x.ToString(null, CultureInfo.InvariantCulture)),
        _ => EventParameter.Of(name, value.ToString()),
    };

    private static void Send(string eventName, EventParameter[] buffer, int count, bool clear = true)
    {
        try
        {
            service!.LogEvent(eventName, buffer.AsSpan(0, count));
        }
        catch (Exception e)
        {
            Log.Warning($"The analytics event '{eventName}' could not be handed to the service ({e.Message}); it is lost.");
        }

        // Texts of an old event must not stay reachable from the buffer.
        if (clear) Array.Clear(buffer, 0, count);
    }
}
