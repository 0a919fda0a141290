using System.Globalization;
using Pitlane.Game.Race;

namespace Pitlane.Game.Frontend.Garage;

/// <summary>
/// Dresses a race kart or a podium figure in its cosmetic items on its first frame: the player's kart in the equipped
/// items, a computer kart in one item per category drawn from the computer drivers' pool, a podium figure in the suit
/// and helmet stored for its place (its kart paint comes from the scene). Every renderer of a category's kind gets it.
/// </summary>
public sealed class LoadTexture : Component, ISuitHelmetSource
{
    public ShopTitles[] titles = Array.Empty<ShopTitles>();

    /// <summary>A computer kart.</summary>
    public bool isAI;

    /// <summary>A podium figure.</summary>
    public bool loadFromString;

    /// <summary>The place (0 = winner) whose stored suit and helmet a podium figure wears.</summary>
    public int loadName;

    /// <summary>The path chosen for each category of a kart, read by the race end.</summary>
    public Dictionary<int, string> selectedAIValues = new();

    /// <summary>Pool key of item <paramref name="item"/> of category <paramref name="category"/>.</summary>
    public static string PoolKey(int category, int item) =>
        "AI" + category.ToString(CultureInfo.InvariantCulture) + ";" + item.ToString(CultureInfo.InvariantCulture);

    /// <summary>Key of the suit (1) or helmet (2) path worn at <paramref name="place"/> in the last race.</summary>
    public static string PlaceKey(int place, int category) =>
        place.ToString(CultureInfo.InvariantCulture) + ";" + category.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => Dress();

    /// <summary>Applies the items of every category; runs on the first frame.</summary>
    public void Dress()
    {
        var prefs = Runtime.Preferences;
        for (int i = 0; i < titles.Length; i++)
        {
            ShopTitles title = titles[i];
            string path;
            if (isAI)
            {
                int k = Runtime.Random.Range(0, title.length);
                path = prefs.GetString(PoolKey(i, k));
                selectedAIValues[i] = path;
            }
            else if (loadFromString)
            {
                path = i == 0 ? title.materialString : prefs.GetString(PlaceKey(loadName, i));
            }
            else
            {
                path = prefs.GetString(title.type);
                selectedAIValues[i] = path;
            }

            title.materialString = path;
            title.resource = path.Length == 0 ? null : Runtime.Assets.LoadMaterial(path);
            if (path.Length > 0 && title.resource is null)
                Log.Warning("No cosmetic material at \"" + path + "\" for '" + Name + "'; it keeps its own look.");
            title.PutOnAll(title.resource);
        }
    }

    /// <summary>The suit and helmet paths this kart started with; an empty text, with a warning, for a missing one.</summary>
    public string[] GetSelectedAISuitHelmet()
    {
        var values = new string[2];
        values[0] = Selected(1, "Suit");
        values[1] = Selected(2, "Helmet");
        return values;
    }

    /// <summary>Unloads every category's material (the race or the results scene is ending).</summary>
    public void UnloadTextures()
    {
        foreach (ShopTitles title in titles) title.UnloadResource(Runtime);
    }

    private string Selected(int category, string what)
    {
        if (selectedAIValues.TryGetValue(category, out string? path)) return path;
        Log.Warning(what + " index not found: " + category.ToString(CultureInfo.InvariantCulture));
        return "";
    }
}
