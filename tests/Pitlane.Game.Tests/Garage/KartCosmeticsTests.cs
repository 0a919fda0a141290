/*
 * Follows stored cosmetic choices until they sit as materials on kart and podium renderers. Some
 * tests use the registered scenes with the real kart templates; others use small figures built by
 * Figure and Part, whose materials come from a pool that PoolRuntime registers. Either way the
 * preferences are written first, then a frame is run, and the renderers' ResourcePath is compared
 * with the stored paths. Figures also need isAI or loadFromString set before that frame, since
 * those flags decide where the paths are read from. The last test runs a whole race, so that the
 * finish passes the looks on through preferences and unloads them.
 */
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content;
using Pitlane.Game.Content.Cosmetics;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Laps;

namespace Pitlane.Game.Tests.Garage;

public sealed class KartCosmeticsTests
{
    /// <summary>
    /// Names a category type may neither start with nor be the start of. A type "Trackside" would
    /// fail against "Track", and so would a type "Tra".
    /// </summary>
    private static readonly string[] OtherKeys =
    {
        "Money", "BestLap", "Track", "upgradeLevel", "upgradeFeature", "RaceNumber", "Lap", "Player", "Difficulty", "Sound",
        "Music", "Unit", "TC", "Sensivity", "quality", "controlWay", "EnterCount", "FirstStart", "DialogNumber",
        "UniqueUserId", "RemoveAds", "AI", "StartingMoney",
    };

    [Fact]
    public void Every_category_has_a_free_first_item_priced_others_registered_materials_and_keys_of_its_own()
    {
        var rt = new Runtime();
        // Has to come before the loop, whose LoadMaterial checks look the item paths up in this
        // runtime.
        CosmeticCatalog.Register(rt);
        Assert.Equal(3, CosmeticCatalog.Categories.Length);
        // The order is part of the contract: the other tests reach categories by position, with 0
        // and 2 on plain meshes and 1 on skinned ones.
        Assert.Equal(new[] { true, false, true }, CosmeticCatalog.Categories.Select(c => c.IsMesh));
        foreach (CosmeticCategory category in CosmeticCatalog.Categories)
        {
            Assert.True(category.Items.Length >= 4, category.Type);
            Assert.Equal(0, category.Items[0].Price);
            Assert.All(category.Items.Skip(1), i => Assert.True(i.Price > 0, i.Path));
            Assert.All(category.Items, i => Assert.NotNull(rt.Assets.LoadMaterial(i.Path)?.Texture));

            // Its keys (T, T + j, "textureID" + T) must not be read as, or start like, any other key.
            foreach (string other in OtherKeys)
            {
                // Equal names fail too, since a string starts with itself. The comparison is
                // ordinal, so upper and lower case count as different.
                Assert.False(category.Type.StartsWith(other, StringComparison.Ordinal) || other.StartsWith(category.Type, StringComparison.Ordinal), category.Type + " and " + other);
            }
        }

        // Two categories sharing a type would share a preference key, and equipping one would
        // overwrite the choice of the other.
        Assert.Equal(CosmeticCatalog.Categories.Length, CosmeticCatalog.Categories.Select(c => c.Type).Distinct().Count());
    }

    [Fact]
    public void The_kart_templates_dress_every_renderer_of_a_category_and_the_computer_pool_fits_the_catalog()
    {
        var rt = new Runtime();
        Scenes.RegisterAll(rt);
        SceneObject ai = rt.Assets.Instantiate(rt.Assets.LoadTemplate(AIKartTemplate.Path)!);
        LoadTexture look = ai.Get<LoadTexture>()!;

        Assert.True(look.isAI);
        // A computer kart draws from the first length entries of a category, so zero would leave
        // nothing to draw and a length above the item count would reach past the catalog.
        for (int i = 0; i < 3; i++) Assert.InRange(look.titles[i].length, 1, CosmeticCatalog.Categories[i].Items.Length);
        Assert.True(look.titles[0].mesh.Length > 3, "the paint should cover the pods, nose, fairing and bumper");
        Assert.Equal(5, look.titles[1].skinnedMesh.Length);
        Assert.Empty(look.titles[1].mesh);
        Assert.Single(look.titles[2].mesh);
        // Checks membership only, so the order of the renderers in the template is free.
        Assert.All(look.titles[1].skinnedMesh, r => Assert.Contains(r.Name, new[] { "Thighs", "Shins", "Torso", "Left Arm", "Right Arm" }));
    }

    [Fact]
    public void The_players_kart_wears_the_equipped_items_on_every_renderer_and_a_missing_material_keeps_its_own_look()
    {
        var rt = new Runtime();
        Scenes.RegisterAll(rt);
        CosmeticCategory paint = CosmeticCatalog.Categories[0], suit = CosmeticCatalog.Categories[1];
        rt.Preferences.SetString(paint.Type, paint.Items[2].Path);
        rt.Preferences.SetString(suit.Type, suit.Items[3].Path);
        // No material is registered under this path, which makes the helmet the failing case
        // beside two that load.
        rt.Preferences.SetString(CosmeticCatalog.Categories[2].Type, "Cosmetics/Helmet/NoSuchThing");
        // Opened before the kart exists, so a warning raised during instantiation would be counted
        // as well.
        using var log = new MemoryLogSink();
        SceneObject kart = rt.Assets.Instantiate(rt.Assets.LoadTemplate(PlayerKartTemplate.Path)!);
        LoadTexture look = kart.Get<LoadTexture>()!;
        // Taken before the frame runs, so that the later Assert.Same can show that this very
        // object stayed on the renderer.
        Material ownHelmet = look.titles[2].mesh[0].Material!;
        rt.Frame(0.02);

        Assert.False(look.isAI || look.loadFromString);
        Assert.All(look.titles[0].mesh, r => Assert.Equal(paint.Items[2].Path, r.Material!.ResourcePath));
        Assert.All(look.titles[1].skinnedMesh, r => Assert.Equal(suit.Items[3].Path, r.Material!.ResourcePath));
        Assert.Same(ownHelmet, look.titles[2].mesh[0].Material);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Cosmetics/Helmet/NoSuchThing"));
        // The result holds the stored paths, suit first and helmet second. The missing helmet is
        // therefore still reported by its path, although the renderer shows its own material.
        Assert.Equal(new[] { suit.Items[3].Path, "Cosmetics/Helmet/NoSuchThing" }, look.GetSelectedAISuitHelmet());
    }

    // A figure with one mesh and one skinned renderer per category, the way a test can count what each step sets.
    private static LoadTexture Figure(Runtime rt, string name, int categories, int poolLength)
    {
        SceneObject o = rt.CreateObject(name);
        LoadTexture look = o.Add<LoadTexture>();
        look.titles = new ShopTitles[categories];
        for (int i = 0; i < categories; i++)
        {
            // Same layout as the catalog: only category 1 is skinned.
            bool mesh = i != 1;
            // Both arrays are filled whatever the kind is, so a test can see that the array not
            // chosen by isMesh stays untouched. Two renderers in each reveal a loop that dresses
            // only the first.
            look.titles[i] = new ShopTitles
            {
                isMesh = mesh,
                type = "Test" + i,
                length = poolLength,
                mesh = new[] { Part<MeshRenderer>(rt, o, i), Part<MeshRenderer>(rt, o, i) },
                skinnedMesh = new[] { Part<SkinnedMeshRenderer>(rt, o, i), Part<SkinnedMeshRenderer>(rt, o, i) },
            };
        }

        return look;
    }

    /// <summary>
    /// Gives each renderer a material made in code. Such a material has a null ResourcePath, which
    /// is how the tests tell an undressed renderer from one that received a registered material.
    /// </summary>
    private static T Part<T>(Runtime rt, SceneObject parent, int category) where T : Renderer, new()
    {
        T r = rt.CreateObject(typeof(T).Name + " " + category, parent).Add<T>();
        r.Material = new Material("own " + category, Color.White);
        return r;
    }

    /// <summary>
    /// Registers pool materials for three categories and stores each path under its pool key, so
    /// entry 0 of category 1 is "Pool/1/0". The fixed seed makes the random draws repeat from run
    /// to run.
    /// </summary>
    private static Runtime PoolRuntime(int pool)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 11 });
        for (int i = 0; i < 3; i++)
        {
            for (int k = 0; k < pool; k++)
            {
                // Declared inside the loop so that each factory lambda captures its own path; a
                // variable shared by the loop would give every material the last one.
                string path = "Pool/" + i + "/" + k;
                rt.Assets.RegisterMaterial(path, () => new Material(path, Color.White));
                rt.Preferences.SetString(LoadTexture.PoolKey(i, k), path);
            }
        }

        return rt;
    }

    [Fact]
    public void A_computer_kart_draws_each_category_from_the_pool_on_its_own_and_dresses_every_renderer_of_its_kind()
    {
        Runtime rt = PoolRuntime(pool: 6);
        // Even draws would pick each of the four entries about ten times in 40 karts, enough for
        // all of them to turn up in each category.
        var karts = Enumerable.Range(0, 40).Select(n => Figure(rt, "Kart " + n, 3, poolLength: 4)).ToList();
        foreach (LoadTexture k in karts) k.isAI = true;
        rt.Frame(0.02);

        var draws = new HashSet<int>[3] { new(), new(), new() };
        bool categoriesDiffer = false;
        foreach (LoadTexture kart in karts)
        {
            var picked = new int[3];
            for (int i = 0; i < 3; i++)
            {
                string path = kart.selectedAIValues[i];
                // The entry index is the last path segment: "Pool/2/3" gives 3.
                picked[i] = int.Parse(path[(path.LastIndexOf('/') + 1)..]);
                draws[i].Add(picked[i]);
                Assert.StartsWith("Pool/" + i + "/", path);
                ShopTitles t = kart.titles[i];
                Renderer[] shown = t.isMesh ? t.mesh : t.skinnedMesh;
                Renderer[] other = t.isMesh ? t.skinnedMesh : t.mesh;
                Assert.All(shown, r => Assert.Equal(path, r.Material!.ResourcePath));
                Assert.All(other, r => Assert.Null(r.Material!.ResourcePath));
            }

            // Becomes true once one kart mixes entries. If a single draw served all three
            // categories, it would stay false for all 40 karts.
            categoriesDiffer |= picked[0] != picked[1] || picked[1] != picked[2];
        }

        // Only the first four of the six pool entries, and all four turn up.
        Assert.All(draws, d => Assert.Equal(new[] { 0, 1, 2, 3 }, d.OrderBy(x => x)));
        Assert.True(categoriesDiffer);
    }

    [Fact]
    public void A_podium_figure_wears_its_places_suit_and_helmet_and_keeps_the_scenes_kart_paint()
    {
        Runtime rt = PoolRuntime(pool: 2);
        // Keys read place;category, with places counted from zero: "1;2" is the helmet of the
        // figure whose loadName is 1. The "0;1" entry belongs to another place and would show up
        // as "Pool/1/0" if the figure read the wrong one.
        rt.Preferences.SetString("1;1", "Pool/1/1");
        rt.Preferences.SetString("1;2", "Pool/2/0");
        rt.Preferences.SetString("0;1", "Pool/1/0");
        LoadTexture figure = Figure(rt, "Second Place", 3, poolLength: 2);
        figure.loadFromString = true;
        figure.loadName = 1;
        // The paint has no preference for the place; it comes from the path set on the title
        // itself.
        figure.titles[0].materialString = "Pool/0/1";
        rt.Frame(0.02);

        Assert.Equal("Pool/0/1", figure.titles[0].mesh[1].Material!.ResourcePath);
        Assert.Equal("Pool/1/1", figure.titles[1].skinnedMesh[1].Material!.ResourcePath);
        Assert.Equal("Pool/2/0", figure.titles[2].mesh[0].Material!.ResourcePath);
        // Nothing was drawn from the pool, although the pool keys are filled too.
        Assert.Empty(figure.selectedAIValues);
    }

    [Fact]
    public void A_kart_without_a_helmet_category_hands_an_empty_helmet_to_the_race_end_with_a_warning()
    {
        Runtime rt = PoolRuntime(pool: 2);
        // Two categories give indexes 0 and 1, so the helmet's index 2 is missing while the suit's
        // is present.
        LoadTexture kart = Figure(rt, "Helmetless", 2, poolLength: 2);
        kart.isAI = true;
        rt.Frame(0.02);
        // Opened after the frame, so the counts below cover only the call to
        // GetSelectedAISuitHelmet.
        using var log = new MemoryLogSink();

        string[] looks = kart.GetSelectedAISuitHelmet();

        Assert.StartsWith("Pool/1/", looks[0]);
        // The helmet slot is kept as an empty string, so the array still has its two positions.
        Assert.Equal("", looks[1]);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Helmet index not found: 2"));
        Assert.Equal(0, log.Count(LogLevel.Warning, "Suit index not found"));
    }

    [Fact]
    public void The_player_finishing_second_hands_the_podium_its_suit_and_helmet_and_the_race_end_unloads_the_karts_looks()
    {
        var prefs = PreferenceStore.InMemory();
        using var world = new LapWorld(karts: 2, laps: 1, prefs: prefs);
        Runtime rt = world.Runtime;
        for (int k = 0; k < 2; k++)
        {
            string path = "Suit/" + k;
            rt.Assets.RegisterMaterial(path, () => new Material(path, Color.White));
            rt.Assets.RegisterMaterial("Helmet/" + k, () => new Material("Helmet/" + k, Color.White));
        }

        // Figure names its types "Test0" to "Test2", so these two are the player's suit and
        // helmet. The computer kart reads the pool keys instead, and its pool length of 1 leaves
        // entry 0 as the sole draw, which makes the winner's look predictable.
        prefs.SetString("Test1", "Suit/0");
        prefs.SetString("Test2", "Helmet/0");
        prefs.SetString(LoadTexture.PoolKey(1, 0), "Suit/1");
        prefs.SetString(LoadTexture.PoolKey(2, 0), "Helmet/1");
        LoadTexture player = Dress(world.Karts[0], computer: false);
        LoadTexture winner = Dress(world.Karts[1], computer: true);
        rt.Frame(0.02);
        int loaded = rt.Assets.LoadedCount;
        // A suit and a helmet for each of two karts. No paint path is stored, so category 0 loads
        // nothing.
        Assert.Equal(4, loaded);

        // The computer kart is driven first, so it takes place 0 and the player place 1, stored
        // under "0;..." and "1;...".
        world.DriveLaps(1, 2);
        world.DriveLaps(0, 1);

        Assert.Equal(2, FinishData.result);
        Assert.Equal(("Suit/1", "Helmet/1"), (prefs.GetString("0;1"), prefs.GetString("0;2")));
        Assert.Equal(("Suit/0", "Helmet/0"), (prefs.GetString("1;1"), prefs.GetString("1;2")));
        // All four looks leave the asset count, while the renderers keep the Material objects they
        // already hold.
        Assert.Equal(loaded - 4, rt.Assets.LoadedCount);
        // Still on the karts while the finish cameras show them.
        Assert.Equal("Suit/1", winner.titles[1].skinnedMesh[0].Material!.ResourcePath);
        Assert.Equal("Suit/0", player.titles[1].skinnedMesh[1].Material!.ResourcePath);

        // Builds the renderers with Figure, then hands the same titles to a component on the kart.
        static LoadTexture Dress(SceneObject kart, bool computer)
        {
            LoadTexture look = Figure(kart.Runtime, kart.Name + " Look", 3, poolLength: 1);
            // The race end finds a kart's looks on the kart itself.
            LoadTexture onKart = kart.Add<LoadTexture>();
            onKart.titles = look.titles;
            onKart.isAI = computer;
            // Both components share one titles array, so the helper's own is switched off before
            // the first frame to leave the dressing to the one on the kart.
            look.Enabled = false;
            return onKart;
        }
    }
}
