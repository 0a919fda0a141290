using System.Diagnostics;
using Pitlane.Engine.Logging;

namespace Pitlane.Services.Links;

/// <summary>
/// Opens web addresses with the desktop's own opener: xdg-open on Linux and the BSDs, open on macOS, the shell
/// (explorer) on Windows. The address goes over as one argument of its own, never through a command line a shell
/// would parse, so nothing in it can turn into a second command.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly IProcessStarter starter;

    public DesktopLinkOpener(IProcessStarter? starter = null, string? command = null)
    {
        this.starter = starter ?? SystemProcessStarter.Instance;
        Command = command ?? DefaultCommand();
    }

    /// <summary>The program that receives the address.</summary>
    public string Command { get; }

    public static string DefaultCommand()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    public bool Open(string? address)
    {
        if (!WebAddress.TryParse(address, out Uri uri))
        {
            Log.Warning($"The link \"{Shorten(address)}\" is not an http or https address; it was not opened.");
            return false;
        }

        var info = new ProcessStartInfo(Command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            starter.Start(info);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open the link {uri.AbsoluteUri} with {Command} ({e.Message}); the game goes on.");
            return false;
        }
    }

    // A broken setting may hold anything; the log gets a bounded, one-line excerpt of it.
    private static string Shorten(string? address)
    {
        if (address is null) return "";
        string oneLine = address.ReplaceLineEndings(" ");
        return oneLine.Length <= 120 ? oneLine : oneLine[..120] + "…";
    }
}
