using System.Globalization;

namespace Pitlane.Game.Config;

public sealed partial class GameParameters
{
    private const string NotInitializedWarning = "Remote Config is not initialized. Returning default value for key: ";

    /// <summary>The remote number for <paramref name="key"/>, as a 32-bit float; the built-in default before readiness or on any failure.</summary>
    public static float GetDouble(string key)
    {
        if (!isRemoteConfigInitialized || service is null)
        {
            Log.Warning(NotInitializedWarning + key);
            return GetDefaultValue<float>(key);
        }

        try
        {
            return (float)service.GetRemoteValue(key).AsDouble();
        }
        catch (Exception)
        {
            Log.Warning("Error retrieving double value for key: " + key + ". Returning default value.");
            return GetDefaultValue<float>(key);
        }
    }

    /// <summary>The remote flag for <paramref name="key"/>; the built-in default before readiness or on any failure.</summary>
    public static bool GetBoolean(string key)
    {
        if (!isRemoteConfigInitialized || service is null)
        {
            Log.Warning(NotInitializedWarning + key);
            return GetDefaultValue<bool>(key);
        }

        try
        {
            return service.GetRemoteValue(key).AsBoolean();
        }
        catch (Exception)
        {
            Log.Warning("Error retrieving boolean value for key: " + key + ". Returning default value.");
            return GetDefaultValue<bool>(key);
        }
    }

    /// <summary>The remote text for <paramref name="key"/>; the built-in default before readiness or on any failure, never null.</summary>
    public static string GetString(string key)
    {
        if (!isRemoteConfigInitialized || service is null)
        {
            Log.Warning(NotInitializedWarning + key);
            return GetDefaultValue<string>(key);
        }

        try
        {
            return service.GetRemoteValue(key).AsString() ?? "";
        }
        catch (Exception)
        {
            Log.Warning("Error retrieving string value for key: " + key + ". Returning default value.");
            return GetDefaultValue<string>(key);
        }
    }

    /// <summary>
    /// The built-in value of <paramref name="key"/> as a <typeparamref name="T"/>: numbers convert (a flag gives 1 or 0,
    /// a text is parsed in the invariant culture), texts take any value's text form, anything else must already be a T.
    /// An unknown key, or a value that does not convert, gives T's zero value ("" for texts).
    /// </summary>
    internal static T GetDefaultValue<T>(string key)
    {
        if (key is null || !RemoteDefaults.ByKey.TryGetValue(key, out object? stored)) return Zero<T>();
        Type target = typeof(T);
        if (IsNumberType(target))
        {
            try
            {
                return (T)Convert.ChangeType(stored, target, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to convert value for key '{0}' from {1} to {2}: {3}", key, stored.GetType().Name, target.Name, e.Message));
                return Zero<T>();
            }
        }

        if (target == typeof(bool) && stored is bool) return (T)stored;
        if (target == typeof(string)) return (T)(object)(Convert.ToString(stored, CultureInfo.InvariantCulture) ?? "");
        if (stored is T same) return same;
        string why = $"Unable to cast object of type '{stored.GetType()}' to type '{target}'.";
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to cast value for key '{0}' from {1} to {2}: {3}", key, stored.GetType().Name, target.Name, why));
        return Zero<T>();
    }

    private static bool IsNumberType(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(decimal);

    private static T Zero<T>() => typeof(T) == typeof(string) ? (T)(object)"" : default!;
}
