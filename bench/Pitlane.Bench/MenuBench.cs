using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Game;
using Pitlane.Game.Frontend;
using Pitlane.Game.UI;
using Pitlane.Services.Review;

namespace Pitlane.Bench;

/// <summary>
/// The menu as a fresh install opens it: the build and first frame with the whole start sequence, the frames after
/// it, what the overlay layer costs a frame, empty and with the rating prompt on it, and the first launch's welcome
/// dialog while it types and once typed (engine side: the frame and the draw list the window draws from).
/// </summary>
public sealed class MenuBench : IBenchmark
{
    private const int Loads = 7;
    private const int Warmup = 400;
    private const int Frames = 2000;
    private const int Rounds = 9;

    private static double lastBuildMs;
    private static double lastJitMs;
    private static long lastJitMethods;

    public string Name => "menu";
    public string Usage => "first frame of the menu on a fresh install, frames after it, the overlay layer's cost and the welcome dialog typing";

    public int Run(string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-bench-menu-").FullName;
        try
        {
            var firsts = new double[Loads];
            var builds = new double[Loads];
            double coldJitMs = 0;
            long coldJitMethods = 0;
            for (int i = 0; i < Loads; i++)
            {
                firsts[i] = FirstFrame(dir, out _);
                builds[i] = lastBuildMs;
                if (i == 0) (coldJitMs, coldJitMethods) = (lastJitMs, lastJitMethods);
            }

            double cold = firsts[0];
            double[] warm = firsts[1..];
            Array.Sort(warm);

            FirstFrame(dir, out GameApp app);
            Runtime rt = app.Runtime;
            for (int i = 0; i < Warmup; i++) Measure.WindowFrame(rt);

            // Rounds with and without the prompt alternate, so the machine's drift and the JIT's later tiers fall on
            // both sides alike; the medians are compared.
            var empty = new double[Rounds];
            var prompt = new double[Rounds];
            long emptyBytes = 0, promptBytes = 0;
            for (int r = 0; r < Rounds; r++)
            {
                (empty[r], long eb) = Measure.WindowFrames(rt, Frames);
                ReviewPrompt opened = ReviewPrompt.Open(rt);
                for (int i = 0; i < Warmup; i++) Measure.WindowFrame(rt);
                (prompt[r], long pb) = Measure.WindowFrames(rt, Frames);
                opened.Screen.Close();
                for (int i = 0; i < Warmup; i++) Measure.WindowFrame(rt);
                if (r > 0) (emptyBytes, promptBytes) = (Math.Max(emptyBytes, eb), Math.Max(promptBytes, pb));
            }

            // The first launch's welcome dialog: the frames while it types (one character a frame at 60 fps) against
            // the same dialog fully typed, alternating in the same way.
            int typingFrames = MenuManager.WelcomeText.Length;
            var typing = new double[Rounds];
            var typed = new double[Rounds];
            long typingBytes = 0, typedBytes = 0;
            for (int r = 0; r < Rounds; r++)
            {
                DialogManager.ShowDialog(MenuManager.WelcomeText, 0f, MenuManager.NextCaption, null);
                (typing[r], long tb) = Measure.WindowFrames(rt, typingFrames);
                (typed[r], long db) = Measure.WindowFrames(rt, typingFrames);
                DialogManager.Instance?.CloseDialog();
                for (int i = 0; i < Warmup; i++) Measure.WindowFrame(rt);
                if (r > 0) (typingBytes, typedBytes) = (Math.Max(typingBytes, tb), Math.Max(typedBytes, db));
            }

            app.Shutdown();
            double emptyUs = Median(empty), promptUs = Median(prompt);
            double typingUs = Median(typing), typedUs = Median(typed);

            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine($"menu frames, {Rounds} alternating rounds of {Frames}: empty overlay layer {F(emptyUs)} us/frame (rounds {F(empty.Min())} to {F(empty.Max())}), with the rating prompt {F(promptUs)} us/frame (rounds {F(prompt.Min())} to {F(prompt.Max())})");
            Console.WriteLine($"menu: first frame {F(warm[warm.Length / 2])} ms (first in the process {F(cold)} ms, of which the scene's build {F(builds[0])} ms and compiling {coldJitMethods} methods {F(coldJitMs)} ms), then {F(emptyUs)} us/frame and {emptyBytes} B/frame, rating prompt adds {F(promptUs - emptyUs)} us/frame and {promptBytes} B/frame");
            Console.WriteLine($"menu with the welcome dialog, {Rounds} rounds of {typingFrames} frames each: typing {F(typingUs)} us/frame and {typingBytes} B/frame (rounds {F(typing.Min())} to {F(typing.Max())}), fully typed {F(typedUs)} us/frame and {typedBytes} B/frame (rounds {F(typed.Min())} to {F(typed.Max())})");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A new process on a fresh install: the game made, the menu built and its first frame run.</summary>
    private static double FirstFrame(string dir, out GameApp app)
    {
        (MenuManager.enterGame, MenuManager.firstStart, MenuManager.showAdIntroduction) = (true, false, true);
        (DialogData.dialogNumber, DialogData.hasSentToGameFromDialog) = (0, false);
        app = GameApp.Create(new GameAppOptions { DataDirectory = dir, InMemoryPreferences = true });
        TimeSpan jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var watch = Stopwatch.StartNew();
        app.Runtime.LoadSceneNow(GameApp.FirstScene);
        lastBuildMs = watch.Elapsed.TotalMilliseconds;
        app.Runtime.Frame(1.0 / 60.0);
        watch.Stop();
        lastJitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
        lastJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore;
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
