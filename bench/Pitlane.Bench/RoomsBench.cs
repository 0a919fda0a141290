/*
 * Measures a room server under a steady load of racing clients, all of which live in this process
 * while the server runs in another. Run parses the options, starts the server and kills it at the
 * end, whatever Race does. Race connects the clients, puts them in one room, gives each a kart,
 * and then sends poses and steering calls until the time is up. Pump is the waiting step between
 * those stages: it runs frames on each client's runtime until a condition holds. The figures are
 * differences from readings taken just before the timed loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Services;
using Pitlane.Services.Rooms;

namespace Pitlane.Bench;

/// <summary>
/// Eight clients in one room of a room server started as its own process on loopback, each driving a kart round a
/// circle: poses at the game's rate and a steering call every 0.2 s, for a bounded time. Reports the server's CPU
/// per second, what each client sends and receives per second, and how old a pose is when another client gets it.
/// </summary>
public sealed class RoomsBench : IBenchmark
{
    public string Name => "rooms";
    public string Usage => "[--seconds N (default 60)] [--clients N (default 8)]  8 clients racing in one room on loopback";

    public int Run(string[] args)
    {
        double seconds = 60;
        int clientCount = 8;
        // Arguments are taken in pairs: an unknown name is skipped with its value, and a last name
        // without a value is ignored. Values are clamped, so "--seconds 0" runs for 1 second.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--seconds") seconds = Math.Clamp(double.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 600);
            else if (args[i] == "--clients") clientCount = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, RoomProtocol.MaxRoomClients);
        }

        // Derived from the process id to keep benches that run side by side apart: the result lies
        // in 20000 to 39999, and id 45123 gives 25123.
        int port = 20000 + Environment.ProcessId % 20000;
        string serverDll = Path.Combine(AppContext.BaseDirectory, "Pitlane.RoomServer.dll");
        using Process server = Process.Start(new ProcessStartInfo("dotnet", $"\"{serverDll}\" --port {port}") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        try
        {
            return Race(port, server, seconds, clientCount);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
    }

    private static int Race(int port, Process server, double seconds, int clientCount)
    {
        // This one clock both stamps the poses given to SendPose and is read when they arrive, so
        // a delay is a plain subtraction with no clocks to synchronise.
        var clock = Stopwatch.StartNew();
        var players = new List<(Runtime Runtime, RoomClient Client)>();
        for (int i = 0; i < clientCount; i++)
        {
            var rt = new Runtime();
            var client = new RoomClient(new ServiceDispatcher(rt), new RoomSettings { Port = port, PlayerName = "Bench " + i });
            players.Add((rt, client));
        }

        var delays = new List<double>(200_000);
        foreach ((_, RoomClient c) in players) c.PoseReceived += (_, _, stamp) => delays.Add(clock.Elapsed.TotalSeconds - stamp);

        // The server process takes a moment to listen; connecting is retried until it does.
        if (!Pump(players, () => players.TrueForAll(p => p.Client.IsConnected), 15, reconnect: true))
        {
            Console.Error.WriteLine("error: the clients could not connect to the room server.");
            return 1;
        }

        // The first client must be in its room before the others ask for a random one, or there
        // may be no room for them to join.
        players[0].Client.CreateRoom("Room", true, RoomProtocol.MaxRoomClients);
        Pump(players, () => players[0].Client.InRoom, 5);
        foreach ((_, RoomClient c) in players.Skip(1)) c.JoinRandomRoom();
        Pump(players, () => players.TrueForAll(p => p.Client.InRoom), 5);
        var karts = new uint[players.Count];
        for (int i = 0; i < players.Count; i++)
        {
            // A lambda captures the for variable itself, not its value. Without this copy, a
            // callback that ran after the loop would index karts with players.Count, one past the
            // end.
            int k = i;
            players[i].Client.Instantiate("Kart/Kart1", Vector3.Zero, Quaternion.Identity, o => karts[k] = o.Id);
        }

        Pump(players, () => players.TrueForAll(p => p.Client.Objects.Count == players.Count), 5);
        // Drops delays recorded during set-up, so the percentiles cover the same period as the
        // byte and CPU baselines read next.
        delays.Clear();
        long sentBefore = players.Sum(p => p.Client.BytesSent), receivedBefore = players.Sum(p => p.Client.BytesReceived);
        TimeSpan cpuBefore = server.TotalProcessorTime;
        double start = clock.Elapsed.TotalSeconds, nextPose = start, nextSteer = start;
        float[] steer = new float[1];
        while (clock.Elapsed.TotalSeconds - start < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now >= nextPose)
            {
                // The due time moves by a fixed step, not from now, so a late pass is made up by
                // the following ones and the average rate holds.
                nextPose += 1.0 / RoomProtocol.PoseRate;
                for (int i = 0; i < players.Count; i++)
                {
                    // Each kart turns at 0.5 radians a second, one radian ahead of the kart before
                    // it. On a circle of radius 40 that is a speed of 40 * 0.5 = 20, hence the 20
                    // in the last vector, which is the derivative of the position.
                    float a = (float)(now * 0.5 + i);
                    var pose = new NetPose(new Vector3(MathF.Cos(a) * 40, 0, MathF.Sin(a) * 40), Quaternion.CreateFromYawPitchRoll(a, 0, 0), new Vector3(-MathF.Sin(a) * 20, 0, MathF.Cos(a) * 20));
                    players[i].Client.SendPose(karts[i], pose, now);
                }
            }

            if (now >= nextSteer)
            {
                nextSteer += 0.2;
                for (int i = 0; i < players.Count; i++)
                {
                    steer[0] = MathF.Sin((float)now + i);
                    players[i].Client.Rpc(karts[i], "SendTireRot", steer);
                }
            }

            // One nominal 1/60 s frame per pass, however long the pass took; the send schedule
            // above follows the wall clock instead.
            foreach ((Runtime rt, _) in players) rt.Frame(1 / 60.0);
            Thread.Sleep(1);
        }

        double elapsed = clock.Elapsed.TotalSeconds - start;
        double cpu = (server.TotalProcessorTime - cpuBefore).TotalSeconds;
        double sent = (players.Sum(p => p.Client.BytesSent) - sentBefore) / elapsed / players.Count;
        double received = (players.Sum(p => p.Client.BytesReceived) - receivedBefore) / elapsed / players.Count;
        delays.Sort();
        // Percentiles are picked by index from the sorted list: 1000 delays give entries 500 and
        // 990. An empty list gives NaN here and exit code 1 below.
        double p50 = delays.Count > 0 ? delays[delays.Count / 2] : double.NaN;
        double p99 = delays.Count > 0 ? delays[(int)(delays.Count * 0.99)] : double.NaN;
        foreach ((_, RoomClient c) in players) c.Dispose();
        var f = CultureInfo.InvariantCulture;
        Console.WriteLine($"poses received: {delays.Count.ToString(f)} over {elapsed.ToString("0.0", f)} s");
        Console.WriteLine(string.Format(f, "rooms: {0:0.0} ms server CPU per second, {1:0} B sent and {2:0} B received per client per second, pose delay p50 {3:0.0} ms p99 {4:0.0} ms, {5} clients",
            cpu * 1000 / elapsed, sent, received, p50 * 1000, p99 * 1000, players.Count));
        return delays.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns true as soon as the condition holds, which is tested before any frame runs, and
    /// false once the limit has passed. With reconnect set, clients not yet connected try at once
    /// and then about every 0.5 s.
    /// </summary>
    private static bool Pump(List<(Runtime Runtime, RoomClient Client)> players, Func<bool> done, double limitSeconds, bool reconnect = false)
    {
        var clock = Stopwatch.StartNew();
        double nextTry = 0;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds) return false;
            if (reconnect && clock.Elapsed.TotalSeconds >= nextTry)
            {
                nextTry += 0.5;
                foreach ((_, RoomClient c) in players)
                {
                    if (!c.IsConnected) c.Connect();
                }
            }

            foreach ((Runtime rt, _) in players) rt.Frame(1 / 60.0);
            Thread.Sleep(1);
        }

        return true;
    }
}
