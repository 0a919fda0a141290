/*
 * Checks who owns a material once it is shared between the asset store and renderers, how the two
 * renderer kinds are looked up, and when a reflection probe renders. The material test registers a
 * factory under a path, loads from it, hands the result to two renderers and then unloads the path
 * under them. Unloading makes the store forget its entry, but the material object lives on in the
 * renderers.
 */
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests.Rendering;

public class RendererAssetTests
{
    [Fact]
    public void Unloading_a_material_keeps_it_whole_on_every_renderer_that_still_shows_it_and_the_next_load_is_fresh()
    {
        var rt = TestRuntime.New();
        var pattern = Texture.Checker("stripes", 8, Color.White, Color.Black);
        rt.Assets.RegisterMaterial("Cosmetics/Stripes", () => new Material("stripes", Color.White) { Texture = pattern });
        Material first = rt.Assets.LoadMaterial("Cosmetics/Stripes")!;
        SceneObject kart = rt.CreateObject("Kart");
        MeshRenderer nose = rt.CreateObject("Nose", kart).Add<MeshRenderer>();
        MeshRenderer pod = rt.CreateObject("Pod", kart).Add<MeshRenderer>();
        nose.Material = pod.Material = first;

        rt.Assets.Unload("Cosmetics/Stripes");
        nose.Material = null;
        // The path is already unloaded, so this second call must change nothing: UnloadCount stays
        // at 1.
        rt.Assets.Unload("Cosmetics/Stripes");
        rt.Assets.ReleaseUnused();

        Assert.Same(first, pod.Material);
        Assert.Same(pattern, pod.Material!.Texture);
        Assert.Equal("Cosmetics/Stripes", first.ResourcePath);
        Assert.False(rt.Assets.IsLoaded("Cosmetics/Stripes"));
        Assert.Equal(1, rt.Assets.UnloadCount);
        // With its entry gone, the path runs the factory again, which gives a new object and a
        // second load.
        Material second = rt.Assets.LoadMaterial("Cosmetics/Stripes")!;
        Assert.NotSame(first, second);
        Assert.Equal(2, rt.Assets.LoadCount);
        Assert.Null(rt.Assets.LoadMaterial("Cosmetics/Missing"));
    }

    [Fact]
    public void The_two_renderer_kinds_are_told_apart_and_each_holds_its_own_material()
    {
        var rt = TestRuntime.New();
        SceneObject driver = rt.CreateObject("Driver");
        SkinnedMeshRenderer suit = driver.Add<SkinnedMeshRenderer>();
        MeshRenderer helmet = rt.CreateObject("Helmet", driver).Add<MeshRenderer>();
        var red = new Material("red", Color.Red);
        suit.Material = red;
        helmet.Material = red;
        // This swaps the material in the suit's own slot; the helmet's slot still refers to red.
        suit.Material = new Material("blue", new Color(0f, 0f, 1f));

        // The helmet on the child is not found from the driver, and a skinned renderer does not
        // count as a MeshRenderer, though both answer to Renderer.
        Assert.Null(driver.Get<MeshRenderer>());
        Assert.Same(suit, driver.Get<Renderer>());
        Assert.Same(red, helmet.Material);
    }

    [Fact]
    public void A_reflection_probe_renders_only_when_asked_and_counts_the_renders()
    {
        var rt = TestRuntime.New();
        ReflectionProbe probe = rt.CreateObject("Garage Probe").Add<ReflectionProbe>();
        for (int i = 0; i < 10; i++) rt.Frame(1 / 60.0);
        Assert.Equal(0, probe.RenderCount);
        // RenderProbe returns the running count, including the render just made.
        Assert.Equal(1, probe.RenderProbe());
        Assert.Equal(2, probe.RenderProbe());
        Assert.Equal(2, probe.RenderCount);
    }
}
