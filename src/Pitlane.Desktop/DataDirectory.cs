namespace Pitlane.Desktop;

/// <summary>Where the game keeps its files: the flag, else $XDG_DATA_HOME/pitlane, else ~/.local/share/pitlane.</summary>
public static class DataDirectory
{
    public static string Resolve(string? flag, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(flag)) return Path.GetFullPath(flag);
        // The XDG rule: an empty or relative $XDG_DATA_HOME is invalid and is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pitlane");
        return Path.Combine(home, ".local", "share", "pitlane");
    }

    public static string Resolve(string? flag) =>
        Resolve(flag, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
