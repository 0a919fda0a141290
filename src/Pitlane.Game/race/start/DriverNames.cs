namespace Pitlane.Game.Race.Start;

/// <summary>
/// The computer drivers' display names: 71 entries, 70 names. "Leo" is listed twice, so two karts of one race can
/// both be Leo; every other name appears at most once per race.
/// </summary>
public static class DriverNames
{
    public const string Doubled = "Leo";

    private static readonly string[] table =
    {
        "Alex", "Bruno", "Carla", "Dario", "Elena", "Felix", "Greta", "Hugo", "Ines", "Jonas",
        "Kai", "Lena", "Marco", "Nina", "Oscar", "Paula", "Quinn", "Rosa", "Sami", "Tara",
        "Umar", "Vera", "Wes", "Xena", "Yuki", "Zoe", "Aiko", "Basil", "Chiara", "Diego",
        "Emil", "Freya", "Gus", "Hana", "Igor", "Jade", "Kofi", "Luca", "Maya", "Nico",
        "Olga", "Pablo", "Rafa", "Sven", "Tess", "Ugo", "Vito", "Wanda", "Yara", "Zane",
        "Arjun", "Bea", "Cyril", "Dana", "Enzo", "Fiona", "Gino", "Hiro", "Ivy", "Juno",
        "Kira", "Leo", "Mila", "Noor", "Otto", "Pia", "Remy", "Sofia", "Theo", "Mateo",
        "Leo",
    };

    /// <summary>The full table, in its fixed order.</summary>
    public static IReadOnlyList<string> Table => table;
}
