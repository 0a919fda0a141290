/*
 * Checks the track cards: locks and prices, personal bests, leaderboard records, and the way from
 * a card to the race setup. TrackSelection does the work, reading the preference store and asking
 * GameServices for scores and then for player names. HeldGameServices stands in for the signed-in
 * platform and keeps each reply back, so a test decides when it arrives, even after the menu has
 * gone. It has to be signed in before the requests are made. The last test measures the laid-out
 * pages in windows of several shapes.
 */
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;
using Pitlane.Game.UI;
using Pitlane.Services.GameServices;

namespace Pitlane.Game.Tests.Menu;

public sealed class TrackListTests : IDisposable
{
    /// <summary>
    /// GameServices is static, and xUnit creates a new instance of this class for every test case,
    /// so the state is reset both before and after each one.
    /// </summary>
    public TrackListTests() => GameServices.ResetForTests();

    public void Dispose() => GameServices.ResetForTests();

    /// <summary>A signed-in platform whose leaderboard and profile replies wait until the test sends them.</summary>
    private sealed class HeldGameServices : IGameServicesPlatform
    {
        public List<(string Id, Action<LeaderboardData> Reply)> Scores { get; } = new();
        public List<(string[] Ids, Action<IReadOnlyList<PlayerProfile>> Reply)> Users { get; } = new();

        public static HeldGameServices SignedIn()
        {
            // The platform must be in place before Init, which then signs in through it.
            // Authenticate answers at once, so the caller gets a platform that is already signed
            // in.
            var platform = new HeldGameServices();
            GameServices.Platform = platform;
            GameServices.Init();
            return platform;
        }

        public void Activate() { }
        public void Authenticate(Action<SignInStatus> completed) => completed(SignInStatus.Success);
        public void ReportScore(long score, string leaderboardId, Action<bool> completed) => completed(true);
        public void ShowLeaderboardUI() { }

        public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan span, Action<LeaderboardData> completed) =>
            Scores.Add((leaderboardId, completed));

        public void LoadUsers(string[] playerIds, Action<IReadOnlyList<PlayerProfile>> completed) => Users.Add((playerIds, completed));

        /// <summary>Answers every waiting leaderboard request with one row, then every name request with a name.</summary>
        public void AnswerAll(long millis = 61234)
        {
            // Replies run on a copy of the list, because a callback may send new requests while
            // the loop is running. Scores go first: their replies add the name requests that the
            // second loop then answers in the same call.
            foreach (var (id, reply) in Scores.ToArray()) reply(new LeaderboardData(id, LeaderboardStatus.Success, new[] { new LeaderboardRow("rival-" + id, millis, 1) }));
            Scores.Clear();
            foreach (var (ids, reply) in Users.ToArray()) reply(new[] { new PlayerProfile(ids[0], "Name of " + ids[0]) });
            Users.Clear();
        }
    }

    private static TrackSelection Tracks(MenuWorld w) => w.Refs.TrackSelection;

    private static SceneObject Card(MenuWorld w, int track) => w.Refs.TrackListHost.FindChild("Track " + track)!;

    [Fact]
    public void First_start_unlocks_the_last_track_and_locks_the_others()
    {
        using var w = new MenuWorld();
        // The first frame has to run before the unlock and the lock images can be checked.
        w.Frames(1);

        Assert.Equal(1, w.Runtime.Preferences.GetInt("Track4"));
        SceneObject?[] locks = Tracks(w).LockImages;
        Assert.Equal(new[] { true, true, true, false }, locks.Select(l => l!.ActiveSelf));
        // Only the three locked cards are read for a price; the fourth track is free from the
        // start.
        Assert.Equal(new[] { "1500 <sprite=1>", "3000 <sprite=1>", "4500 <sprite=1>" },
            locks.Take(3).Select(l => l!.FindChild("Price")!.Get<Text>()!.Value));
    }

    [Theory]
    [InlineData(1, 1500, true)]
    [InlineData(1, 1499, false)]
    [InlineData(3, 4500, true)]
    [InlineData(3, 4499, false)]
    public void A_locked_track_is_bought_when_the_balance_covers_its_price(int track, int money, bool bought)
    {
        using var w = new MenuWorld(rt => rt.Preferences.SetInt("Money", money));
        w.Frames(4);
        TrackSelection tracks = Tracks(w);
        // Tracks count from 1 and prices from 0, so track 3 reads index 2, which is 4500.
        int price = tracks.mapPrices[track - 1];
        GameData.isTimeTrial = false;

        // The price may use up the whole balance: 1500 buys track 1 and leaves 0, while 1499 buys
        // nothing and stays unspent.
        tracks.SelectTrack(track);

        Assert.Equal(bought ? 1 : 0, w.Runtime.Preferences.GetInt("Track" + track));
        Assert.Equal(bought ? money - price : money, w.Runtime.Preferences.GetInt("Money"));
        Assert.Equal(!bought, tracks.LockImages[track - 1]!.ActiveSelf);
        Assert.StartsWith((bought ? money - price : money).ToString(), w.Refs.MoneyLabel.Value);
        // The "not enough money" message is an object without a parent, so only root objects are
        // counted. Passing true also finds the text if its object is inactive.
        Assert.Equal(bought ? 0 : 1, w.Runtime.Objects.Count(o => o.GetInChildren<Text>(true)?.Value == TrackSelection.NotEnoughMoney && o.Parent is null));
        // A purchase only unlocks: the track is pressed again to race it.
        Assert.False(w.Refs.RaceSetupHost.ActiveSelf);
        Assert.NotEqual(MenuPosition.RaceSetup, w.Menu.menuPosition);
        if (bought) Assert.False(w.Runtime.Preferences.IsDirty);
    }

    [Theory]
    [InlineData(false, 31.5f, "0:31:500")]
    [InlineData(true, 29f, "0:29:000")]
    public void A_best_lap_kept_under_the_old_single_key_becomes_the_first_tracks_once(bool firstTrackHasOne, float expected, string label)
    {
        // Both keys are written before the scene loads. "BestLap" is copied to "BestLap1" only
        // where that is missing, so a stored 29 wins over 31.5; the old key is kept, and the
        // second card still shows no best lap.
        using var w = new MenuWorld(rt =>
        {
            rt.Preferences.SetFloat("BestLap", 31.5f);
            if (firstTrackHasOne) rt.Preferences.SetFloat("BestLap1", 29f);
        });
        w.Frames(1);

        Assert.Equal(expected, w.Runtime.Preferences.GetFloat("BestLap1"));
        Assert.Equal(31.5f, w.Runtime.Preferences.GetFloat("BestLap"));
        Assert.Equal(label, Tracks(w).personalBestTexts[0]!.Value);
        Assert.Equal(TrackListPanel.NoBestLap, Tracks(w).personalBestTexts[1]!.Value);
    }

    /// <summary>
    /// The time is rounded to whole milliseconds before it is split, so the carry reaches the
    /// seconds and the minutes: 0.9996 reads 0:01:000, and 59.9999 reads 1:00:000 instead of
    /// showing 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(5.25f, "0:05:250")]
    [InlineData(9.05f, "0:09:050")]
    [InlineData(0f, "0:00:000")]
    [InlineData(0.9996f, "0:01:000")]
    [InlineData(59.9999f, "1:00:000")]
    [InlineData(65.432f, "1:05:432")]
    public void Lap_times_read_as_the_lap_timer_writes_them(float seconds, string text)
    {
        Assert.Equal(text, TrackSelection.FormatTime(seconds));
    }

    [Fact]
    public void Leaderboard_rows_fill_each_cards_time_and_name_and_replies_to_other_boards_are_ignored()
    {
        HeldGameServices platform = HeldGameServices.SignedIn();
        using var w = new MenuWorld();
        w.Frames(1);
        TrackSelection tracks = Tracks(w);

        // An unknown board must neither change a card nor lead to a request for the player's name.
        tracks.OnScoresLoaded("not-a-track-board", new[] { new LeaderboardScore("someone", 12000) });
        Assert.Empty(platform.Users);
        Assert.All(tracks.bestLapTexts, t => Assert.Equal(TrackListPanel.NoRecord, t!.Value));

        // Opening the start panel asks for every track's board, in the order of the id list. The
        // 61234 milliseconds sent back read as 1:01:234.
        w.Menu.GameStartButton(1);
        Assert.Equal(GameServices.trackLeaderboardIds, platform.Scores.Select(s => s.Id));
        platform.AnswerAll(61234);

        Assert.All(tracks.bestLapTexts, t => Assert.Equal("1:01:234", t!.Value));
        Assert.Equal(GameServices.trackLeaderboardIds.Select(id => "Name of rival-" + id), tracks.bestLapNameTexts.Select(t => t!.Value));
        Assert.Equal(4, tracks.loadedTimeCount);

        // Four names shown: opening the start page again asks nothing.
        w.Menu.GameStartButton(2);
        w.Menu.GameStartButton(1);
        Assert.Empty(platform.Scores);
    }

    [Fact]
    public void Overlapping_replies_all_count_and_past_four_every_opening_asks_again()
    {
        HeldGameServices platform = HeldGameServices.SignedIn();
        using var w = new MenuWorld();
        w.Frames(1);
        TrackSelection tracks = Tracks(w);

        // Two openings before any reply send four requests each. All eight replies count, so the
        // count goes from 0 to 8 without resting at 4, the value at which an opening asks for
        // nothing, and the third call sends four more.
        tracks.LoadLapTimes();
        tracks.LoadLapTimes();
        Assert.Equal(8, platform.Scores.Count);
        platform.AnswerAll();
        Assert.Equal(8, tracks.loadedTimeCount);

        tracks.LoadLapTimes();
        Assert.Equal(4, platform.Scores.Count);
    }

    [Fact]
    public void Signed_out_the_cards_keep_their_texts_and_the_next_opening_asks_again()
    {
        // No platform is signed in here. The count stays at 0, not the four that would stop a
        // later opening from asking again.
        using var w = new MenuWorld();
        w.Frames(1);
        TrackSelection tracks = Tracks(w);

        tracks.LoadLapTimes();

        Assert.All(tracks.bestLapTexts, t => Assert.Equal(TrackListPanel.NoRecord, t!.Value));
        Assert.All(tracks.bestLapNameTexts, t => Assert.Equal("", t!.Value));
        Assert.Equal(0, tracks.loadedTimeCount);
    }

    [Fact]
    public void Replies_that_come_after_the_menu_has_gone_do_nothing()
    {
        HeldGameServices platform = HeldGameServices.SignedIn();
        using var w = new MenuWorld();
        w.Frames(1);
        TrackSelection tracks = Tracks(w);
        tracks.LoadLapTimes();
        // The second board answers while the menu is alive, so its time appears at once, but the
        // name request this causes is still held.
        platform.Scores[1].Reply(new LeaderboardData(platform.Scores[1].Id, LeaderboardStatus.Success, new[] { new LeaderboardRow("early", 70000, 1) }));
        // Taken out by hand so that AnswerAll does not answer the same request twice.
        platform.Scores.RemoveAt(1);

        w.Runtime.LoadScene("karting4");
        w.Frames(2);
        Assert.True(tracks.IsDestroyed);
        // Answers the three remaining boards and the held name request. The tracks object is
        // already destroyed, so its texts and count must stay as they were; 40000 would show as
        // 0:40:000 if a late reply got through.
        platform.AnswerAll(40000);

        // The early reply showed its time; its name, and everything after the menu went, touched nothing.
        Assert.Equal(new[] { "-", "1:10:000", "-", "-" }, tracks.bestLapTexts.Select(t => t!.Value));
        Assert.All(tracks.bestLapNameTexts, t => Assert.Equal("", t!.Value));
        Assert.Equal(0, tracks.loadedTimeCount);
    }

    [Fact]
    public void Grand_prix_on_an_unlocked_track_opens_the_setup_with_its_duration()
    {
        // Three laps, stored before the load, give 141 seconds on track 4, or 47 a lap. Track 4 is
        // used because a first start unlocks it.
        using var w = new MenuWorld(rt => rt.Preferences.SetInt("Lap", 3));
        w.Click(w.Runtime.FindByName("Start Button")!);
        w.Click(w.Refs.GrandPrixButton.Object);
        Assert.Equal(MenuPosition.GrandPrixTracks, w.Menu.menuPosition);

        w.Click(Card(w, 4));

        Assert.Equal(4, GameData.track);
        Assert.Equal(MenuPosition.RaceSetup, w.Menu.menuPosition);
        Assert.False(w.Refs.TrackListHost.ActiveSelf);
        Assert.True(w.Refs.RaceSetupHost.ActiveSelf);
        Assert.Equal("2 Minute 21 Second", w.Runtime.FindComponent<RaceSettings>()!.timeText!.Value);
        Assert.Equal("menu", w.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_locked_card_pressed_without_the_money_shows_the_toast()
    {
        using var w = new MenuWorld(rt => rt.Preferences.SetInt("Money", 10));
        w.Click(w.Runtime.FindByName("Start Button")!);
        w.Click(w.Refs.TimeTrialButton.Object);

        // Track 2 costs 3000 against a balance of 10, so the press must leave the track locked and
        // the menu open.
        w.Click(Card(w, 2));

        Assert.Contains(w.Runtime.Objects, o => o.Parent is null && o.GetInChildren<Text>(true)?.Value == TrackSelection.NotEnoughMoney);
        Assert.Equal("menu", w.Runtime.ActiveSceneName);
        Assert.Equal(0, w.Runtime.Preferences.GetInt("Track2"));
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(900, 720, false)]
    [InlineData(1280, 480, false)]
    public void The_cards_and_the_setup_stay_whole_in_a_window_of_any_shape(int width, int height, bool fullSize)
    {
        using var w = new MenuWorld();
        // The window is resized after the scene has loaded, so the layout has to follow the
        // change. The clicks below run frames before anything is measured.
        w.Runtime.Render.WindowWidth = width;
        w.Runtime.Render.WindowHeight = height;
        w.Click(w.Runtime.FindByName("Start Button")!);
        w.Click(w.Refs.GrandPrixButton.Object);
        var window = new Rect(0f, 0f, width, height);

        Rect[] cards = Enumerable.Range(1, 4).Select(t => w.Runtime.UI.PixelRectOf(Card(w, t))).ToArray();
        Assert.All(cards, c => Assert.True(Inside(window, c), $"card {c} outside {window}"));
        // The comparison is strict, so neighbouring cards need a real gap and may not even touch.
        for (int i = 1; i < cards.Length; i++) Assert.True(cards[i - 1].X + cards[i - 1].Width < cards[i].X);
        // Well clear of the title above them and of the leaderboards button below (pixels count up from the bottom).
        float clear = 20f * Canvas(w).ScaleFactor;
        Rect title = w.Runtime.UI.PixelRectOf(w.Refs.TrackListHost.FindChild("Title")!);
        Rect boards = w.Runtime.UI.PixelRectOf(w.Refs.TrackListHost.FindChild("Leaderboards")!);
        Assert.All(cards, c => Assert.True(c.Y + c.Height + clear < title.Y && c.Y > boards.Y + boards.Height + clear, $"card {c} between {boards} and {title}"));
        // With room to spare the cards keep their size: 420 of the canvas's 1920 across a 16:9 window.
        Assert.Equal(fullSize, MathF.Abs(cards[0].Width - 420f * Canvas(w).ScaleFactor) < 0.5f);

        // Track 4 is unlocked, so this press opens the setup page, which must fit the same window
        // together with its start button.
        w.Click(Card(w, 4));
        Assert.True(Inside(window, w.Runtime.UI.PixelRectOf(w.Refs.RaceSetupHost.FindChild("Setup Card")!)));
        Assert.True(Inside(window, w.Runtime.UI.PixelRectOf(w.Runtime.FindByName("Start Race Button")!)));
    }

    private static Canvas Canvas(MenuWorld w) => UISystem.CanvasOf(w.Refs.TrackListHost)!;

    /// <summary>
    /// Shared edges count as inside, so a card may touch the border of the window.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
