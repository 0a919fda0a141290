namespace Pitlane.Desktop;

/// <summary>
/// Where the game keeps its files: the flag, else $XDG_DATA_HOME/pitlane, else $HOME/.local/share/pitlane. Never a
/// relative path: a home that is missing, relative or not a directory is an error the player can act on, not a
/// folder quietly made under whatever directory the game was started from.
/// </summary>
public static class DataDirectory
{
    /// <summary>The data directory, or null with <paramref name="error"/> saying why there is none.</summary>
    public static string? Resolve(string? flag, Func<string, string?> environment, string? accountHome, Func<string, bool> isDirectory, out string? error)
    {
        error = null;
        if (!string.IsNullOrEmpty(flag)) return Path.GetFullPath(flag);

        // The XDG rule: an empty or relative $XDG_DATA_HOME is invalid and is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pitlane");

        // $HOME when set; the account's own home (the password database) when it is not.
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = accountHome;
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && isDirectory(home)) return Path.Combine(home, ".local", "share", "pitlane");

        string what = string.IsNullOrEmpty(home) ? "there is no home directory (HOME is not set)" : $"the home directory \"{home}\" is not {(Path.IsPathRooted(home) ? "an existing directory" : "an absolute path")}";
        error = $"{what}, so the game has nowhere to keep its save data. Set HOME or XDG_DATA_HOME, or give --data-dir DIR.";
        return null;
    }

    public static string? Resolve(string? flag, out string? error) =>
        Resolve(flag, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Directory.Exists, out error);
}
