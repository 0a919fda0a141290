/*
 * Checks the built-in answers of the GameParameters getters while remote configuration is not
 * ready. The worlds here add no GameParameters component and run no frames, so that state lasts
 * for the whole test. A table drives the main test: each row names a getter and a key, with the
 * expected answer and any second warning. The last test checks that the warning is repeated on
 * every call.
 */
using Pitlane.Engine.Logging;
using Pitlane.Game.Config;

namespace Pitlane.Game.Tests.Config;

/// <summary>What the getters answer before remote configuration is ready: the built-in values, converted per asked type.</summary>
public sealed class DefaultValueTests
{
    /// <summary>
    /// Number reads convert: the stored Int32 4 answers 4f and a stored false answers 0f, while the
    /// text under DebugUser cannot be converted and falls back to 0f. Flag reads only cast, so a
    /// stored number answers false with a warning. An unknown key gives the type's empty value and
    /// no second warning. Expected numbers are floats because boxed values are equal only when
    /// their types match.
    /// </summary>
    public static TheoryData<string, string, object, string?> Table => new()
    {
        // getter, key, answer, the conversion or cast warning that follows the not-initialised one (null: none)
        { "double", "DefaultControlWay", 1f, null },
        { "double", "StartingMoney", 2000f, null },
        { "double", "IntroductionTrack", 4f, null },
        { "double", "ShowAdIntroduction", 0f, null },
        { "double", "AdShowInterval", 30f, null },
        { "double", "DebugUser", 0f, "Failed to convert value for key 'DebugUser' from String to Single: " },
        { "double", "InGameAds", 0f, null },
        { "double", "NoSuchKey", 0f, null },
        { "bool", "ShowAdIntroduction", false, null },
        { "bool", "InGameAds", false, null },
        { "bool", "AdShowInterval", false, "Failed to cast value for key 'AdShowInterval' from Single to Boolean: " },
        { "bool", "IntroductionTrack", false, "Failed to cast value for key 'IntroductionTrack' from Int32 to Boolean: " },
        { "bool", "DebugUser", false, "Failed to cast value for key 'DebugUser' from String to Boolean: " },
        { "bool", "NoSuchKey", false, null },
        { "string", "DefaultControlWay", "1", null },
        { "string", "StartingMoney", "2000", null },
        { "string", "IntroductionTrack", "4", null },
        { "string", "AdShowInterval", "30", null },
        { "string", "ShowAdIntroduction", "False", null },
        { "string", "DebugUser", "", null },
        { "string", "NoSuchKey", "", null },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Before_readiness_each_key_answers_its_built_in_value_with_one_not_initialised_warning(string getter, string key, object expected, string? conversionWarning)
    {
        using var world = new ConfigWorld();
        // A comma-decimal culture must not change what a stored number reads as.
        using (CommaCulture.Use())
        {
            // The results are boxed as object so that one comparison serves all three getters and
            // checks the returned type too.
            object actual = getter switch
            {
                "double" => GameParameters.GetDouble(key),
                "bool" => GameParameters.GetBoolean(key),
                _ => GameParameters.GetString(key),
            };
            Assert.Equal(expected, actual);
        }

        IReadOnlyList<string> warnings = world.Warnings;
        // The not-initialised warning comes first; a conversion or cast warning can only follow
        // it.
        Assert.Equal(ConfigWorld.NotInitialized + key, warnings[0]);
        if (conversionWarning is null)
        {
            Assert.Single(warnings);
        }
        else
        {
            Assert.Equal(2, warnings.Count);
            // Only the start is compared, since the text after the colon is not part of the table.
            Assert.StartsWith(conversionWarning, warnings[1], StringComparison.Ordinal);
        }

        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Every_call_before_readiness_warns_again()
    {
        using var world = new ConfigWorld();
        GameParameters.GetDouble("StartingMoney");
        GameParameters.GetDouble("StartingMoney");
        GameParameters.GetBoolean("InGameAds");
        // Three calls on two different keys give three warnings, so repeats are not suppressed per
        // key.
        Assert.Equal(3, world.Warnings.Count(w => w.StartsWith(ConfigWorld.NotInitialized, StringComparison.Ordinal)));
    }
}
