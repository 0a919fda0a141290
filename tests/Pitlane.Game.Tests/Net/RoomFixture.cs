using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Services;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Tests.Net;

/// <summary>A real room server on a free loopback port and clients of it, each with its own runtime; stopped at the end.</summary>
internal sealed class RoomFixture : IDisposable
{
    private readonly List<(Runtime Runtime, RoomClient Client)> clients = new();

    public RoomFixture()
    {
        Log = new MemoryLogSink();
        Server = new RoomServer();
        Server.Start(null, 0);
        Port = Server.Port;
    }

    public RoomServer Server { get; private set; }
    public int Port { get; }
    public MemoryLogSink Log { get; }

    public (Runtime Runtime, RoomClient Client) NewClient(string name = "Tester", Runtime? runtime = null)
    {
        runtime ??= new Runtime();
        var client = new RoomClient(new ServiceDispatcher(runtime), new RoomSettings { Address = "127.0.0.1", Port = Port, PlayerName = name });
        clients.Add((runtime, client));
        return (runtime, client);
    }

    /// <summary>Runs frames of every client (real time passes) until <paramref name="done"/> holds; fails after 5 s.</summary>
    public void Until(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 5) throw new TimeoutException("Waited 5 s for " + what + ".");
            foreach ((Runtime rt, _) in clients.DistinctBy(c => c.Runtime)) rt.Frame(1 / 60.0);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void For(double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach ((Runtime rt, _) in clients.DistinctBy(c => c.Runtime)) rt.Frame(1 / 60.0);
            Thread.Sleep(2);
        }
    }

    public RoomClient Connected(string name = "Tester", Runtime? runtime = null)
    {
        RoomClient c = NewClient(name, runtime).Client;
        Assert.True(c.Connect());
        Until(() => c.IsConnected, name + " to connect");
        return c;
    }

    /// <summary>Stops the server and starts a new one on the same port.</summary>
    public void RestartServer()
    {
        Server.Dispose();
        Server = new RoomServer();
        Server.Start(null, Port);
    }

    public void Dispose()
    {
        foreach ((_, RoomClient c) in clients) c.Dispose();
        Server.Dispose();
        Log.Dispose();
    }
}
