using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Frontend;

namespace Pitlane.Bench;

/// <summary>
/// The garage's arrow step on the menu kart: unload the previewed material, load the next item's, put it on the kart,
/// set the arrows and the price block, and render the reflection probe again. Steps run back and forth over the paint
/// category, whose materials are made afresh after each unload, as a player paging through the items gets them.
/// </summary>
public sealed class GarageBench : IBenchmark
{
    public string Name => "garage";
    public string Usage => "[steps]  arrow steps through the garage's kart paint (default 20000)";

    public int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(MenuScene.SceneName);
        runtime.Frame(1 / 60.0);
        MenuManager menu = MenuSceneRefs.Of(runtime)!.MenuManager;
        menu.GarageButton(1);
        menu.ShowButton(0);
        int last = menu.titles[0].things.Length - 1;

        // The first visit to each item paints its pattern; later visits find the painting kept for the process.
        double firstWorst = 0;
        for (int i = 0; i < last; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(menu, last);
            firstWorst = Math.Max(firstWorst, Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }

        for (int i = 0; i < 200; i++) Step(menu, last);
        double worst = 0;
        long before = Measure.AllocatedBytes();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(menu, last);
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }

        watch.Stop();
        long bytes = Measure.AllocatedBytes() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"garage: {Measure.Us(watch.Elapsed.TotalSeconds, steps)} us/arrow step, worst {worst * 1e6:0} us, {bytes / (double)steps:0} B/step, {menu.reflectionProbe!.RenderCount} probe renders; "
            + $"first visit to an item (pattern painted) worst {firstWorst * 1e6:0} us"));
        return 0;
    }

    private int direction = 1;

    // Right to the last item, then left back to the first, and again.
    private void Step(MenuManager menu, int last)
    {
        if (menu.position == last) direction = -1;
        else if (menu.position == 0) direction = 1;
        menu.ClickArrow(direction > 0 ? 1 : 0);
    }
}
