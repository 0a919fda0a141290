using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Podium;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Menu;

/// <summary>A new player's first launch from the welcome to the first upgrade, the race driven by carrying the kart.</summary>
public sealed class WholeTutorialTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pitlane-tutorial-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_new_player_goes_from_the_welcome_through_the_introductory_race_to_the_first_upgrade()
    {
        using var w = new LaunchWorld(dir);
        var interstitials = new List<string>();
        AdManager.interstitialStandIn = (trigger, done) =>
        {
            interstitials.Add(trigger);
            done?.Invoke();
        };
        w.OpenMenu();
        Assert.Equal(MenuManager.WelcomeText, w.TypedDialog().Text);
        w.AnswerDialog();
        Assert.Equal(MenuManager.FirstRaceText, w.TypedDialog().Text);
        w.AnswerDialog();
        Assert.Equal("karting4", w.Runtime.ActiveSceneName);

        // The race start holds the lights for its own prompt.
        w.Frames(5, 0.02);
        Assert.Equal(3, DialogData.dialogNumber);
        Assert.Equal((GameManager.TutorialPrompt, GameManager.TutorialButton), w.TypedDialog());
        GameManager race = w.Runtime.FindComponent<GameManager>()!;
        Assert.False(race.gameStarted);
        w.AnswerDialog();
        for (int i = 0; i < 600 && !race.gameStarted; i++) w.Runtime.Frame(0.02);
        Assert.True(race.gameStarted);

        DriveTwoLaps(w);
        for (int i = 0; i < 200 && w.Runtime.ActiveSceneName != "podium"; i++) w.Runtime.Frame(0.02);
        Assert.Equal("podium", w.Runtime.ActiveSceneName);

        // The results: the place's dialog, then the double-money choice, then the power-up dialog.
        w.Frames(3);
        Assert.Equal(4, DialogData.dialogNumber);
        Assert.Equal(RandomAnimation.NextCaption, w.TypedDialog().Caption);
        w.AnswerDialog();
        w.Frames(60);
        SceneObject noThanks = w.Runtime.FindByName("No Thanks Button")!;
        Assert.Same(noThanks, w.Runtime.UI.Click(noThanks));
        w.Frames(2);
        Assert.Equal(5, DialogData.dialogNumber);
        Assert.Equal(RandomAnimation.PowerUpText, w.TypedDialog().Text);
        w.AnswerDialog();
        w.Frames(2);

        // Back in the menu of the same launch: the garage, the market's tutorial layout and the upgrade prompt.
        Assert.Equal("menu", w.Runtime.ActiveSceneName);
        Assert.Equal(MenuPosition.Market, w.Menu.menuPosition);
        Assert.Equal(MenuManager.UpgradeText, w.TypedDialog().Text);
        w.Seconds(3.5);
        int money = w.Prefs.GetInt(MoneyManager.Key);
        // The player presses the engine's buy button with the prompt still up.
        Assert.True(w.Dialog.IsOpen);
        SceneObject buy = w.Refs.MarketManager.shopItems[0].buyButton!.Object;
        Assert.Same(buy, w.Runtime.UI.Click(buy));
        w.Frames(2);

        Assert.Equal(6, DialogData.dialogNumber);
        // "3" belongs to the menu answering a dialog at step 2, which this road never does: the race start moves 2 to 3 itself.
        Assert.Equal(new[] { "1", "2", "4", "5", "6" }, w.DialogStates);
        Assert.Equal(2, w.Events("first_start_event"));
        Assert.Equal(1, w.Prefs.GetInt(MarketManager.LevelKeyOf(0)));
        Assert.False(w.Dialog.IsOpen);
        Assert.Equal(MenuPosition.Main, w.Menu.menuPosition);
        Assert.Equal(money - w.Refs.MarketManager.firstPrice, w.Prefs.GetInt(MoneyManager.Key));
        // No interstitial before the introductory race unless remote configuration asks for one.
        Assert.DoesNotContain(interstitials, t => t.StartsWith("game_start_", StringComparison.Ordinal));
    }

    /// <summary>Carries the player's kart through every lap trigger and the line, twice, as a driven lap would.</summary>
    private static void DriveTwoLaps(LaunchWorld w)
    {
        var rt = w.Runtime;
        SceneObject[] waypoints = rt.FindAllWithTag(LapCounter.WaypointTag)
            .OrderBy(o => { LapCounter.TryWaypointIndex(o.Name, out int k); return k; })
            .ToArray();
        SceneObject line = rt.FindWithTag(LapCounter.StartFinishTag)!;
        SceneObject kart = rt.FindComponent<LapManager>()!.playerStats[0].kart!;
        for (int lap = 0; lap < GameData.lap; lap++)
        {
            foreach (SceneObject trigger in waypoints.Append(line))
            {
                kart.Transform.SetPositionAndRotation(trigger.Position, trigger.Rotation);
                Rigidbody body = kart.Get<Rigidbody>()!;
                body.Velocity = System.Numerics.Vector3.Zero;
                body.AngularVelocity = System.Numerics.Vector3.Zero;
                rt.Frame(0.02);
                rt.Frame(0.02);
            }
        }
    }
}
