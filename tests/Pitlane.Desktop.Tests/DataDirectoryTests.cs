using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

public sealed class DataDirectoryTests
{
    // The flag first, then an absolute $XDG_DATA_HOME, then $HOME (or the account's home when HOME is unset); a relative
    // or empty XDG_DATA_HOME is ignored, and a home that is relative or not a directory is an error, never a folder made
    // under the current directory.
    [Theory]
    [InlineData("/flag", "/xdg", "/home/a", "/acct", "/flag")]
    [InlineData(null, "/xdg", "/home/a", "/acct", "/xdg/pitlane")]
    [InlineData(null, "rel/xdg", "/home/a", "/acct", "/home/a/.local/share/pitlane")]
    [InlineData(null, "", "/home/a", "/acct", "/home/a/.local/share/pitlane")]
    [InlineData(null, null, null, "/acct", "/acct/.local/share/pitlane")]
    [InlineData(null, null, "", "/acct", "/acct/.local/share/pitlane")]
    [InlineData(null, null, null, null, null)]
    [InlineData(null, null, "relative/home", "/acct", null)]
    [InlineData(null, null, "/nowhere", "/acct", null)]
    public void The_data_directory_is_always_absolute_or_an_error(string? flag, string? xdg, string? home, string? account, string? expected)
    {
        var existing = new HashSet<string> { "/home/a", "/acct", "/xdg" };
        string? Environment(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

        string? dir = DataDirectory.Resolve(flag, Environment, account, existing.Contains, out string? error);

        Assert.Equal(expected, dir);
        if (expected is null)
        {
            Assert.NotNull(error);
            Assert.Contains("--data-dir", error);
            if (!string.IsNullOrEmpty(home)) Assert.Contains(home, error);
        }
        else
        {
            Assert.Null(error);
            Assert.True(Path.IsPathRooted(dir));
        }
    }

    [Fact]
    public void A_relative_flag_is_made_absolute_from_the_current_directory()
    {
        string? dir = DataDirectory.Resolve("saves", _ => null, null, _ => false, out string? error);
        Assert.Null(error);
        Assert.Equal(Path.Combine(System.Environment.CurrentDirectory, "saves"), dir);
    }
}
