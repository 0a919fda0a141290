using Pitlane.Engine.Rendering;
using Pitlane.Game.Frontend.Garage;

namespace Pitlane.Game.Content.Cosmetics;

/// <summary>A cosmetic item: its resource path, its name in the garage, its price and how its material is painted.</summary>
public sealed record CosmeticItem(string Path, string Name, int Price, Func<Texture> Paint, float Specular = 0.4f);

/// <summary>A cosmetic category: its preference key word, whether mesh or skinned renderers show it, its items.</summary>
public sealed record CosmeticCategory(string Type, string Title, bool IsMesh, CosmeticItem[] Items)
{
    /// <summary>The items as the garage and the karts hold them.</summary>
    public ShopThings[] Things() => Array.ConvertAll(Items, i => new ShopThings { textureString = i.Path, price = i.Price });
}

/// <summary>
/// Every cosmetic item of the game, in garage order: category 0 the kart's bodywork, 1 the driver's suit, 2 the
/// helmet. Item 0 of each is the look the kart comes with and is free. The materials are registered by resource
/// path; their patterns are painted once per process and shared by every material made from them.
/// </summary>
public static class CosmeticCatalog
{
    public const int KartBody = 0;
    public const int Suit = 1;
    public const int Helmet = 2;

    private static readonly Color Red = new(0.86f, 0.12f, 0.1f);
    private static readonly Color RoyalBlue = new(0.12f, 0.25f, 0.7f);
    private static readonly Color Sun = new(0.98f, 0.85f, 0.1f);
    private static readonly Color White = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Gold = new(0.93f, 0.7f, 0.2f);
    private static readonly Color Lime = new(0.35f, 0.8f, 0.2f);
    private static readonly Color Orange = new(1f, 0.5f, 0.08f);
    private static readonly Color Teal = new(0.05f, 0.6f, 0.62f);
    private static readonly Color Purple = new(0.45f, 0.2f, 0.7f);
    private static readonly Color Silver = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Pink = new(0.95f, 0.4f, 0.65f);

    // The key words stand alone among the preference keys, also with an item index or "textureID" before them.
    public static readonly CosmeticCategory[] Categories =
    {
        new("KartPaint", "Kart", IsMesh: true, new[]
        {
            Item("Cosmetics/Kart/Red", "Racing Red", 0, n => CosmeticPatterns.Plain(n, Red), 0.5f),
            Item("Cosmetics/Kart/BlueStripe", "Blue Stripe", 3000, n => CosmeticPatterns.Stripe(n, RoyalBlue, White, Ink), 0.5f),
            Item("Cosmetics/Kart/LimeChecks", "Lime Checks", 3000, n => CosmeticPatterns.Checks(n, Lime, Ink), 0.4f),
            Item("Cosmetics/Kart/OrangeTwoTone", "Orange Two-Tone", 4000, n => CosmeticPatterns.TwoTone(n, Ink, Orange, White), 0.5f),
            Item("Cosmetics/Kart/GoldStripe", "Black and Gold", 5000, n => CosmeticPatterns.Stripe(n, Ink, Gold, Gold), 0.8f),
        }),
        new("DriverSuit", "Suit", IsMesh: false, new[]
        {
            Item("Cosmetics/Suit/Blue", "Team Blue", 0, n => CosmeticPatterns.Plain(n, RoyalBlue), 0f),
            Item("Cosmetics/Suit/WhiteRed", "White and Red", 3000, n => CosmeticPatterns.Stripe(n, White, Red), 0f),
            Item("Cosmetics/Suit/TealTwoTone", "Teal Two-Tone", 3000, n => CosmeticPatterns.TwoTone(n, Ink, Teal, White), 0f),
            Item("Cosmetics/Suit/PurpleChecks", "Purple Checks", 4000, n => CosmeticPatterns.Checks(n, Purple, White), 0f),
            Item("Cosmetics/Suit/Silver", "Silver Stripe", 5000, n => CosmeticPatterns.Stripe(n, Silver, Ink, Red), 0.3f),
        }),
        new("DriverHelmet", "Helmet", IsMesh: true, new[]
        {
            Item("Cosmetics/Helmet/Yellow", "Sunshine", 0, n => CosmeticPatterns.Plain(n, Sun), 0.8f),
            Item("Cosmetics/Helmet/RedStripe", "Red Stripe", 3000, n => CosmeticPatterns.Stripe(n, White, Red, Ink), 0.8f),
            Item("Cosmetics/Helmet/Checkered", "Chequered", 3000, n => CosmeticPatterns.Checks(n, White, Ink), 0.8f),
            Item("Cosmetics/Helmet/PinkTwoTone", "Pink Two-Tone", 4000, n => CosmeticPatterns.TwoTone(n, Pink, White, Ink), 0.8f),
            Item("Cosmetics/Helmet/Chrome", "Chrome", 5000, n => CosmeticPatterns.Plain(n, Silver), 1f),
        }),
    };

    private static readonly Dictionary<string, Texture> painted = new(StringComparer.Ordinal);

    /// <summary>Registers every item's material under its resource path.</summary>
    public static void Register(Runtime runtime)
    {
        foreach (CosmeticCategory category in Categories)
        {
            foreach (CosmeticItem item in category.Items)
            {
                runtime.Assets.RegisterMaterial(item.Path, () => new Material(item.Name, Color.White) { Texture = Pattern(item), Specular = item.Specular });
            }
        }
    }

    /// <summary>The categories as a kart, figure or the garage holds them, without renderers.</summary>
    public static ShopTitles[] Titles() => Array.ConvertAll(Categories, c => new ShopTitles
    {
        things = c.Things(),
        isMesh = c.IsMesh,
        type = c.Type,
        length = c.Items.Length,
    });

    private static Texture Pattern(CosmeticItem item)
    {
        lock (painted)
        {
            if (!painted.TryGetValue(item.Path, out Texture? t)) painted[item.Path] = t = item.Paint();
            return t;
        }
    }

    private static CosmeticItem Item(string path, string name, int price, Func<string, Texture> paint, float specular) =>
        new(path, name, price, () => paint(path), specular);
}
