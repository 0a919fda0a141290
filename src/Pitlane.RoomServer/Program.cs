/*
 * Turns the command line into a port and a bind address, starts a RoomServer on them, then parks
 * the main thread on an event until Ctrl+C or SIGTERM sets it. The exit code is 0 after help or a
 * normal stop, 1 when the start throws an IOException and 2 for bad arguments. The using
 * declarations are disposed in reverse order, so the server goes first and the console sink last.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Pitlane.Engine.Logging;
using Pitlane.Services.Rooms;

// The room server for network races: `dotnet run --project src/Pitlane.RoomServer -- --port 7777 [--bind ADDRESS]`.
// It binds to 127.0.0.1 unless told otherwise, and runs until Ctrl+C or SIGTERM.

const string usage = "usage: Pitlane.RoomServer [--port N (default 7777)] [--bind ADDRESS (default 127.0.0.1)]";
int port = 7777;
IPAddress bind = IPAddress.Loopback;
for (int i = 0; i < args.Length; i++)
{
    string flag = args[i];
    if (flag is "-h" or "--help")
    {
        Console.WriteLine(usage);
        return 0;
    }

    // A following "--" word counts as a missing value, so "--port --bind" stops here instead of
    // taking "--bind" as the port.
    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"{flag} needs a value.\n{usage}");
        return 2;
    }

    string value = args[++i];
    switch (flag)
    {
        case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65535:
            port = p;
            break;
        case "--bind" when IPAddress.TryParse(value, out IPAddress? a):
            bind = a;
            break;
        case "--port" or "--bind":
            Console.Error.WriteLine($"{flag} {value}: not a usable {(flag == "--port" ? "port (1 to 65535)" : "IP address")}.\n{usage}");
            return 2;
        default:
            Console.Error.WriteLine($"Unknown argument '{flag}'.\n{usage}");
            return 2;
    }
}

using var console = new ConsoleFileLogSink(null);
Log.AddSink(console);
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Cancelling the default action keeps the process alive, so the main thread can wake and
    // dispose the server.
    e.Cancel = true;
    stop.Set();
};
using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.Set();
});

using var server = new RoomServer();
try
{
    server.Start(bind, port);
}
catch (IOException e)
{
    Log.Error(e.Message);
    return 1;
}

stop.Wait();
Log.Info("The room server stops.");
return 0;
