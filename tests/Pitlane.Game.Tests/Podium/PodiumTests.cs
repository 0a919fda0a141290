/*
 * Loads the podium scene and checks it from outside: labels, victory animations, camera framing,
 * the ad that doubles the reward, the ways out to menu and race, and the tutorial dialogs. Nearly
 * all the tests build a PodiumWorld, which prepares the static race and dialog data, loads the
 * scene and runs one frame; they then step time with Frames, click buttons with Click or call the
 * manager directly. A rewarded ad only waits in RewardedRequests until the test calls its
 * callback, so the test decides when, how often and with what answer. The worlds share static
 * state, so each is disposed before the next is built.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Podium;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Podium;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Podium;

public sealed class PodiumTests
{
    /// <summary>
    /// Places 1 and 8 are the ends of an eight-kart field; 0, -1 and 9 of 8 fall outside it and
    /// show a dash. The third figure depends on the number of karts, not on the player's place:
    /// with 2 karts it is hidden, with 3 or more it stands there whether the player came 1st or
    /// 8th.
    /// </summary>
    [Theory]
    [InlineData(1, 8, "1ST", true)]
    [InlineData(2, 2, "2ND", false)]
    [InlineData(3, 3, "3RD", true)]
    [InlineData(4, 8, "4TH", true)]
    [InlineData(8, 8, "8TH", true)]
    [InlineData(0, 8, "-", true)]
    [InlineData(-1, 8, "-", true)]
    [InlineData(9, 8, "-", true)]
    public void The_scene_shows_place_and_reward_and_leaves_the_balance_alone(int place, int karts, string placeText, bool thirdFigureShown)
    {
        using var w = new PodiumWorld(place: place, reward: 350, karts: karts, money: 1000);

        Assert.Equal(placeText, w.Manager.stat!.Value);
        Assert.Equal("Reward - 350 <sprite=1>", w.Manager.getMoney!.Value);
        Assert.Equal(thirdFigureShown, w.Manager.thirdCharacter!.ActiveSelf);
        Assert.True(w.Manager.firstPanel!.ActiveSelf);
        Assert.False(w.Manager.secondPanel!.ActiveSelf);
        // A payment made merely by showing the reward would read 1350 here.
        Assert.Equal(1000, w.Money);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void No_figure_plays_the_victory_numbered_after_its_own_place(int figures)
    {
        // The victories are drawn at random, so a wrong draw could pass under one seed by luck;
        // sixty seeds make that unlikely.
        for (int seed = 1; seed <= 60; seed++)
        {
            var rt = new Runtime();
            rt.Random.Reseed(seed);
            var animators = new Animator[figures];
            for (int i = 0; i < figures; i++) animators[i] = rt.CreateObject("Figure " + i).Add<Animator>();
            RandomAnimation animation = rt.CreateObject("Random Animation").Add<RandomAnimation>();
            // The component gets its own copy of the array, so index i in the local one still
            // means place i + 1 even if the component reorders what it was given.
            animation.podiumAnimator = (Animator[])animators.Clone();
            rt.Frame(1 / 60.0);

            var seen = new HashSet<string>();
            for (int i = 0; i < figures; i++)
            {
                // Single checks that exactly one trigger was fired and hands it back; figure 0
                // must not get "Victory1", figure 1 must not get "Victory2", and so on.
                string trigger = Assert.Single(animators[i].FiredTriggers);
                Assert.NotEqual("Victory" + (i + 1), trigger);
                seen.Add(trigger);
            }

            // The set drops duplicates, so its size equals the number of figures only if no two of
            // them drew the same victory.
            Assert.Equal(figures, seen.Count);
        }
    }

    [Fact]
    public void The_figures_keep_celebrating_each_with_its_own_victory()
    {
        using var w = new PodiumWorld();
        // The frame run by the world's constructor has already started the first celebration, so
        // one trigger per figure is expected before any time passes.
        string[] first = w.Animation.podiumAnimator.Select(a => Assert.Single(a.FiredTriggers)).ToArray();

        w.Frames(8 * 60);

        Assert.All(w.Animation.podiumAnimator, a => Assert.True(a.FiredTriggers.Count >= 3));
        // Distinct().Single() throws if a figure ever fired a second kind of trigger, so this
        // covers the repeats as well as the first one.
        Assert.Equal(first, w.Animation.podiumAnimator.Select(a => a.FiredTriggers.Distinct().Single()));
    }

    [Fact]
    public void Result_panel_comes_up_two_and_a_half_seconds_after_the_start()
    {
        using var w = new PodiumWorld();
        Animator panel = w.Animation.showStatAnimator!;

        UIRect rect = w.Animation.statObject!.Get<UIRect>()!;

        // At 60 frames a second the call is due around frame 150. With the constructor's frame,
        // 141 have run here (about 2.35 s) and 161 after the next step (about 2.7 s), so the two
        // checks close in on the moment from both sides.
        w.Frames(140);
        Assert.Empty(panel.FiredTriggers);
        Assert.Equal((PodiumScene.ResultPanelHidden, 0f), (rect.AnchoredPosition, rect.Alpha));
        w.Frames(20);
        Assert.Equal(new[] { RandomAnimation.ShowStatTrigger }, panel.FiredTriggers);
        // One more second lets the entrance finish, so the position and the opacity can be
        // compared with their exact end values.
        w.Frames(60);
        Assert.Equal((PodiumScene.ResultPanelShown, 1f), (rect.AnchoredPosition, rect.Alpha));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(900, 720)]
    [InlineData(800, 800)]
    public void The_whole_podium_is_in_view_in_a_window_of_any_shape(int width, int height)
    {
        using var w = new PodiumWorld();
        // The window changes after the scene has loaded, so the camera has to adapt while running;
        // two frames give it time. The three values are set together and must agree, and the cast
        // keeps 900 / 720 at 1.25 instead of the integer 1.
        w.Runtime.Render.WindowWidth = width;
        w.Runtime.Render.WindowHeight = height;
        w.Runtime.Render.WindowAspect = width / (float)height;
        w.Frames(2);
        Camera camera = Camera.Main(w.Runtime)!;

        for (int place = 0; place < 3; place++)
        {
            // The second step (place 1) stands on the left, so its outer edge lies towards
            // negative X; for the other two the right edge is taken.
            float edge = PodiumScene.StepX[place] + (place == 1 ? -0.75f : 0.75f);
            // The heights run from the ground to 1.9 above the top of the step, which leaves room
            // for the driver standing on it.
            foreach (float y in new[] { 0f, PodiumScene.StepHeights[place] + 1.9f })
            {
                // Viewport coordinates run from 0 to 1 across the window, so the range check works
                // for any window size.
                Vector3 seen = camera.WorldToViewportPoint(new Vector3(edge, y, -0.7f));
                Assert.InRange(seen.X, 0f, 1f);
                Assert.InRange(seen.Y, 0f, 1f);
            }
        }
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(900, 720)]
    [InlineData(1280, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_podium_stands_left_of_the_result_panel_in_a_window_of_any_shape(int width, int height)
    {
        using var w = new PodiumWorld();
        w.Runtime.Render.WindowWidth = width;
        w.Runtime.Render.WindowHeight = height;
        w.Runtime.Render.WindowAspect = width / (float)height;
        // The panel's entrance is triggered within the first 160 frames and gets 60 more to
        // finish, as in the timing test above.
        w.Frames(160 + 60);
        Camera camera = Camera.Main(w.Runtime)!;
        Rect panel = w.Runtime.UI.PixelRectOf(w.Animation.statObject!);
        // Makes sure the panel has arrived; comparing the podium with a panel still on its way
        // would prove nothing.
        Assert.Equal(PodiumScene.ResultPanelShown, w.Animation.statObject!.Get<UIRect>()!.AnchoredPosition);

        // The third step's outer edge, from its foot to above its driver's head, at the step's front and back.
        float edge = PodiumScene.StepX[2] + PodiumScene.StepWidth * 0.5f;
        foreach (float z in new[] { -0.7f, 0.7f })
        {
            foreach (float y in new[] { 0f, PodiumScene.StepHeights[2] + 1.9f })
            {
                // The viewport value is a fraction of the width, while the panel's rectangle is in
                // pixels: 0.5 in a window 1280 wide becomes 640.
                float x = camera.WorldToViewportPoint(new Vector3(edge, y, z)).X * width;
                Assert.True(x < panel.X, $"the third step reaches x {x}, the panel starts at {panel.X}");
            }
        }

        // The second step's outer edge stays on screen.
        Assert.InRange(camera.WorldToViewportPoint(new Vector3(PodiumScene.StepX[1] - PodiumScene.StepWidth * 0.5f, 0f, -0.7f)).X, 0f, 1f);
    }

    /// <summary>
    /// How the test answers the ad request: true once, true twice, false, or no call at all.
    /// </summary>
    public enum AdAnswer { Rewarded, RewardedTwice, NotShown, NeverAnswered }

    [Theory]
    [InlineData(AdAnswer.Rewarded, 1350, "Reward - 700 <sprite=1>")]
    [InlineData(AdAnswer.RewardedTwice, 1350, "Reward - 700 <sprite=1>")]
    [InlineData(AdAnswer.NotShown, 1000, "Reward - 350 <sprite=1>")]
    [InlineData(AdAnswer.NeverAnswered, 1000, "Reward - 350 <sprite=1>")]
    public void Double_money_pays_the_reward_once_for_a_rewarded_ad(AdAnswer answer, int money, string label)
    {
        // A paid reward adds 350 to the 1000 in hand, giving 1350, and the label doubles from 350
        // to 700. A second payment would show as 1700.
        using var w = new PodiumWorld(reward: 350, money: 1000);

        w.Manager.DoubleMoney(true);
        // The panels switch on the request itself: no callback has been called yet.
        Assert.False(w.Manager.firstPanel!.ActiveSelf);
        Assert.True(w.Manager.secondPanel!.ActiveSelf);
        var (trigger, callback) = Assert.Single(w.RewardedRequests);
        Assert.Equal("double_money", trigger);
        // RewardedTwice passes this line and the next; NeverAnswered matches none of the three.
        if (answer is AdAnswer.Rewarded or AdAnswer.RewardedTwice) callback(true);
        if (answer is AdAnswer.RewardedTwice) callback(true);
        if (answer is AdAnswer.NotShown) callback(false);

        Assert.Equal(money, w.Money);
        Assert.Equal(label, w.Manager.getMoney!.Value);
        bool paid = money > 1000;
        Assert.Equal(paid, w.Manager.singleReward);

        // Once paid, asking again shows no ad; unpaid, the offer may be taken up again.
        w.Manager.DoubleMoney(true);
        Assert.Equal(paid ? 1 : 2, w.RewardedRequests.Count);
        Assert.Equal(money, w.Money);
    }

    [Fact]
    public void No_thanks_only_switches_the_panels()
    {
        using var w = new PodiumWorld(money: 1000);

        // The click goes through the real button, so its wiring is tested together with what it
        // calls.
        w.Click(w.Runtime.FindByName("Result Panel")!.Transform.Find("Double Money Panel")!.Find("No Thanks Button")!.Object);

        Assert.Empty(w.RewardedRequests);
        Assert.False(w.Manager.firstPanel!.ActiveSelf);
        Assert.True(w.Manager.secondPanel!.ActiveSelf);
        Assert.Equal(1000, w.Money);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_scene_has_gone_pays_once_and_touches_nothing()
    {
        using var w = new PodiumWorld(reward: 350, money: 1000);
        w.Manager.DoubleMoney(true);
        // Taken while the scene is alive, so that its text can still be read once the scene is
        // gone.
        Text label = w.Manager.getMoney!;
        w.Manager.GoMenu();
        w.Frames(2);
        Assert.Equal(PodiumMenuManager.MenuScene, w.Runtime.ActiveSceneName);
        Assert.True(w.Manager.IsDestroyed);

        // By then another race may have ended with another reward: this race's is the one doubled.
        FinishData.gameBonus = 90;
        // The first call must add the 350 this scene was loaded with, not the 90 now in
        // FinishData, and the second must add nothing: 1000 + 350 = 1350. The old label keeps its
        // text.
        w.RewardedRequests[0].Callback(true);
        w.RewardedRequests[0].Callback(true);

        Assert.Equal(1350, w.Money);
        Assert.Equal("Reward - 350 <sprite=1>", label.Value);
    }

    [Fact]
    public void Menu_asks_for_the_interstitial_without_waiting_and_retry_races_the_same_race_again()
    {
        using (var w = new PodiumWorld())
        {
            w.Manager.GoMenu();
            w.Frames(1);
            Assert.Equal(new[] { "back_to_menu" }, w.Interstitials);
            Assert.Equal("menu", w.Runtime.ActiveSceneName);
        }

        using (var w = new PodiumWorld())
        {
            (GameData.track, GameData.lap, GameData.player, GameData.difficulty) = (3, 7, 5, 0.37f);
            // Track 3 leads to the scene "karting3". The four values are unlike the world's
            // defaults, so a retry that reset any of them would be noticed; Dispose puts the
            // earlier ones back.
            w.Manager.Retry();
            w.Frames(1);
            Assert.Equal("karting3", w.Runtime.ActiveSceneName);
            Assert.Empty(w.Interstitials);
            Assert.Equal((3, 7, 5, 0.37f), (GameData.track, GameData.lap, GameData.player, GameData.difficulty));
        }
    }

    [Theory]
    [InlineData(1, "Incredible! You finished 1st!")]
    [InlineData(2, "Great! You finished 2nd!")]
    [InlineData(3, "Nice! You finished 3rd!")]
    [InlineData(4, "Good start! You finished 4th!")]
    [InlineData(5, null)]
    public void Tutorial_race_result_dialog_follows_the_place(int place, string? text)
    {
        using var w = new PodiumWorld(place: place, dialogStep: 3, tutorial: true);

        // The step has already moved from 3 to 4 and its event been sent by the end of the
        // constructor, for every place, including 5th, which gets no dialog.
        Assert.Equal(4, DialogData.dialogNumber);
        Assert.Equal(new[] { "4" }, w.DialogStates);
        // Outside the tutorial the panel would have come by now, at about frame 150; here it is
        // held back.
        w.Frames(200);
        Assert.Empty(w.Animation.showStatAnimator!.FiredTriggers);
        if (text is null)
        {
            Assert.False(w.Dialog.IsOpen);
            return;
        }

        Assert.Equal(text, w.OpenDialogText());
        Assert.Equal("Next <sprite=2>", w.Dialog.nextButtonText!.Value);
        w.Click(w.Dialog.nextButton!.Object);
        // The click on Next, not the timer, brings the panel in.
        Assert.Equal(new[] { RandomAnimation.ShowStatTrigger }, w.Animation.showStatAnimator.FiredTriggers);
    }

    [Fact]
    public void Outside_the_tutorial_step_the_results_show_no_dialog()
    {
        // The step is 3 as in the tutorial test, but the flag is off: the step alone must neither
        // open a dialog nor move on.
        using var w = new PodiumWorld(place: 1, dialogStep: 3, tutorial: false);

        Assert.Equal(3, DialogData.dialogNumber);
        Assert.False(w.Dialog.IsOpen);
        Assert.Empty(w.DialogStates);
    }

    public enum TutorialChoice { NoThanks, AdRewarded, AdNotShown, AdClosedWithoutReward }

    [Theory]
    [InlineData(TutorialChoice.NoThanks, 1000)]
    [InlineData(TutorialChoice.AdRewarded, 1350)]
    [InlineData(TutorialChoice.AdNotShown, 1000)]
    [InlineData(TutorialChoice.AdClosedWithoutReward, 1000)]
    public void Every_answer_to_the_tutorial_offer_ends_at_the_garage_dialog(TutorialChoice choice, int money)
    {
        using var w = new PodiumWorld(place: 2, reward: 350, money: 1000, dialogStep: 3, tutorial: true);
        // Called for its 240 frames and its check that the dialog is open; the text is not needed.
        // Next then brings in the result panel, which gets a second to arrive.
        w.OpenDialogText();
        w.Click(w.Dialog.nextButton!.Object);
        w.Frames(60);

        w.Manager.DoubleMoney(choice != TutorialChoice.NoThanks);
        // In the tutorial both panels go, whereas outside it the second one takes the first one's
        // place.
        Assert.False(w.Manager.firstPanel!.ActiveSelf);
        Assert.False(w.Manager.secondPanel!.ActiveSelf);
        // NoThanks needs no case: the call to DoubleMoney(false) has already led on to the garage
        // dialog.
        switch (choice)
        {
            case TutorialChoice.AdRewarded:
                w.RewardedRequests.Single().Callback(true);
                break;
            case TutorialChoice.AdNotShown:
                w.RewardedRequests.Single().Callback(false);
                break;
            case TutorialChoice.AdClosedWithoutReward:
                // Nothing is called back; once the ad is gone the player taps the scene to go on.
                Assert.True(w.Manager.continueButton!.Object.ActiveInHierarchy);
                Assert.False(w.Dialog.IsOpen);
                w.Click(w.Manager.continueButton.Object);
                break;
        }

        Assert.Equal(money, w.Money);
        Assert.Equal(5, DialogData.dialogNumber);
        Assert.False(w.Animation.statObject!.ActiveSelf);
        Assert.False(w.Manager.continueButton!.Object.ActiveSelf);
        Assert.Equal(RandomAnimation.PowerUpText, w.OpenDialogText());
        Assert.Equal("Garage <sprite=2>", w.Dialog.nextButtonText!.Value);

        // A late answer to the ad brings no second dialog and no second event.
        foreach (var (_, callback) in w.RewardedRequests) callback(true);
        Assert.Equal(new[] { "4", "5" }, w.DialogStates);

        w.Click(w.Dialog.nextButton.Object);
        w.Frames(1);
        Assert.Equal("menu", w.Runtime.ActiveSceneName);
        // Leaving by the garage dialog reaches the menu without an interstitial, unlike GoMenu.
        Assert.Empty(w.Interstitials);
    }

    [Fact]
    public void While_the_figures_and_the_panel_move_a_frame_allocates_nothing()
    {
        using var w = new PodiumWorld();
        Animator panel = w.Animation.showStatAnimator!;
        w.Frames(5);

        long figures = SteadyState.AllocatedBytes(() => w.Frames(26));
        // Shows that the measured frames had a figure in motion; a count of zero over idle frames
        // would mean little.
        Assert.Contains(w.Animation.podiumAnimator, a => a.IsPlaying);

        // The result panel's entrance, once its delayed call has come.
        while (panel.FiredTriggers.Count == 0) w.Frames(1);
        // Keeps the frame after the trigger out of the measurement, which is meant for the running
        // entrance. Seven frames are few enough that the panel is still playing afterwards.
        w.Frames(1);
        long entrance = SteadyState.AllocatedBytes(() => w.Frames(7));
        Assert.True(panel.IsPlaying);

        // Later, while the figures celebrate again and again.
        w.Frames(300);
        long encores = SteadyState.AllocatedBytes(() => w.Frames(200));

        // Comparing the three counts as one tuple makes a failure show all of them, and so which
        // phase allocated.
        Assert.Equal((0L, 0L, 0L), (figures, entrance, encores));
    }
}
