using Pitlane.Engine.Logging;
using Pitlane.Engine.Prefs;

namespace Pitlane.Engine.Core;

/// <summary>
/// The device's unique identifier on the desktop: a random one made on the first start and kept in the data
/// directory, so it stays the same from one session to the next. It is never derived from the machine's own
/// identifiers; deleting the file gives the installation a new one.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>The identifier kept in <paramref name="dataDirectory"/>, made and stored there when missing or unreadable.</summary>
    public static string LoadOrCreate(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (IsWellFormed(stored)) return stored;
                Log.Warning($"The device identifier in {path} is not one the game makes; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier in {path} could not be read ({e.Message}); a new one replaces it.");
        }

        string made = NewIdentifier();
        try
        {
            SaveFile.WriteAtomically(path, stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(made)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier could not be kept in {path} ({e.Message}); this session uses a new one.");
        }

        return made;
    }

    /// <summary>32 lower-case hexadecimal characters.</summary>
    public static string NewIdentifier() => Guid.NewGuid().ToString("N");

    public static bool IsWellFormed(string id) =>
        id.Length == 32 && id.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));
}
