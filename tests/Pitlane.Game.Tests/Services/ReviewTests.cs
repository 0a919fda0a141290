/*
 * Follows a rating request from the static call on the scene's component through the delayed
 * answer of the local review service to the prompt on the overlay and the record of the player's
 * choice. Scenes are registered once, and each test loads the one it needs, asks for a review and
 * steps frames at 60 per second until the delay has run out. The component instance and the
 * service hub are static, so they are set up before each test and cleared after it. The records in
 * memory and the lines in the file are two views of the same events.
 */
using System.Numerics;
using System.Text.Json;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Config;
using Pitlane.Game.Frontend.Services;
using Pitlane.Services;
using Pitlane.Services.Review;

namespace Pitlane.Game.Tests.Services;

/// <summary>The rating prompt from the game's request to the player's answer, with the desktop's review service.</summary>
public sealed class ReviewTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pitlane-review-").FullName;
    private readonly MemoryLogSink log = new();
    private readonly Runtime rt = new();
    /// <summary>
    /// Filled by UseService in the constructor, so tests never see it null.
    /// </summary>
    private LocalReviewService service = null!;

    public ReviewTests()
    {
        // A component left over from another test would otherwise receive the request.
        InAppReview.instance = null;
        // Only the menu scene holds the component; the race scene has none, which the
        // missing-component test depends on.
        rt.Scenes.Register("menu", r => r.CreateObject("Review").Add<InAppReview>());
        rt.Scenes.Register("race", r => r.CreateObject("Track"));
        UseService(new ReviewSettings());
    }

    public void Dispose()
    {
        ServiceHub.Review = null;
        InAppReview.instance = null;
        // The service writes its record file in the folder, so it is disposed before the folder is
        // deleted.
        service.Dispose();
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Swaps the service during a test as well as in the constructor, where there is no earlier one
    /// to dispose. Tests with special settings call it before asking for a review.
    /// </summary>
    private void UseService(ReviewSettings settings)
    {
        service?.Dispose();
        service = new LocalReviewService(new ServiceDispatcher(rt), rt, dir, settings);
        ServiceHub.Review = service;
    }

    private void Frames(int n)
    {
        // The default delay is 0.3 s, so 15 frames (0.25 s) end before the answer and 25 frames
        // (about 0.42 s) end after it.
        for (int i = 0; i < n; i++) rt.Frame(1 / 60.0);
    }

    /// <summary>
    /// Flattens each record to text such as "request 1: errorCode 0", so one comparison checks
    /// kind, request number, detail and order.
    /// </summary>
    private string[] Kinds => service.Records.Select(r => $"{r.Kind} {r.Request}: {r.Detail}").ToArray();

    [Fact]
    public void Without_a_live_component_the_request_is_not_made_and_the_missing_line_is_logged()
    {
        InAppReview.ShowReview();
        rt.LoadSceneNow("menu");
        rt.LoadSceneNow("race");
        // The first call came before any scene was loaded, this one after the menu and its
        // component were replaced; both must log the same error.
        InAppReview.ShowReview();
        Frames(30);

        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == InAppReview.MissingMessage));
        Assert.Empty(service.Records);
        Assert.False(rt.UI.Overlay.IsShowing);
    }

    [Fact]
    public void An_answer_with_an_error_launches_nothing_and_says_nothing()
    {
        UseService(new ReviewSettings { ErrorCode = 3 });
        rt.LoadSceneNow("menu");
        InAppReview.ShowReview();
        // One second, well past the delay, so the missing prompt is not just a late one.
        Frames(60);

        Assert.Equal(new[] { "request 1: errorCode 3" }, Kinds);
        Assert.False(rt.UI.Overlay.IsShowing);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_answer_comes_after_the_delay_and_two_requests_show_one_prompt()
    {
        rt.LoadSceneNow("menu");
        InAppReview.ShowReview();
        InAppReview.ShowReview();
        Assert.False(rt.UI.Overlay.IsShowing);
        Frames(15);
        Assert.False(rt.UI.Overlay.IsShowing);
        // The prompt outlives the menu that asked for it.
        rt.LoadScene("race");
        // The delay runs out about three frames into this stretch, after the scene change was
        // asked for.
        Frames(10);

        // Both requests are answered and both try to launch; only the second launch is turned
        // away, because the first prompt is still open.
        Assert.Equal(new[] { "request 1: errorCode 0", "request 2: errorCode 0", "launch 1: shown", "launch 2: not shown: a prompt is already open" }, Kinds);
        Assert.NotNull(service.Prompt);
        Assert.Equal(new[] { OverlayOrder.Review }, rt.UI.Overlay.Screens.Select(s => s.Order));
    }

    [Fact]
    public void The_prompt_takes_the_game_s_input_and_moves_while_the_game_stands_still()
    {
        rt.LoadSceneNow("menu");
        int gameClicks = 0;
        SceneObject canvas = rt.CreateObject("Game UI");
        canvas.Add<Canvas>();
        SceneObject play = rt.CreateObject("Play", canvas);
        play.Add<UIRect>().Place(Vector2.Zero, new Vector2(120f, 80f), new Vector2(160f, 100f));
        play.Add<Image>();
        play.Add<Button>().OnClick.AddListener(() => gameClicks++);
        // With scaled time stopped, the delay and the prompt's animation can only advance on
        // unscaled time.
        rt.Time.TimeScale = 0f;

        InAppReview.ShowReview();
        // Long enough to open the prompt but short enough that its panel is still growing, which
        // the scale comparison needs.
        Frames(25);
        ReviewPrompt prompt = service.Prompt!;
        float panelBefore = prompt.Panel.Transform.LocalScale.X;
        Pitlane.Engine.Color starBefore = prompt.StarButtons[0].Object.Get<Text>()!.Color;
        Frames(10);

        Assert.True(prompt.Panel.Transform.LocalScale.X > panelBefore);
        Assert.NotEqual(starBefore, prompt.StarButtons[0].Object.Get<Text>()!.Color);
        // Click returns the object that took the click, or null when the overlay covers it; after
        // the prompt closes the same call returns the button.
        Assert.Null(rt.UI.Click(play));
        Assert.Equal(0, gameClicks);

        // Index 3 is the fourth star, hence "rate 4" in the last record.
        rt.UI.Click(prompt.StarButtons[3].Object);
        rt.UI.Click(prompt.RateButton.Object);
        Frames(2);
        Assert.False(rt.UI.Overlay.IsShowing);
        Assert.Null(service.Prompt);
        Assert.Same(play, rt.UI.Click(play));
        Assert.Equal(1, gameClicks);
        Assert.Equal("choice 1: rate 4", Kinds[^1]);
    }

    [Fact]
    public void Every_request_launch_and_answer_is_one_line_of_the_record_file()
    {
        rt.LoadSceneNow("menu");
        InAppReview.ShowReview();
        Frames(25);
        // Closing the prompt from outside counts as an answer and is recorded as "not_now".
        Assert.True(rt.UI.Overlay.DismissTop());
        Frames(1);
        // The file is read while the service is still alive, so pending lines must be written out
        // first.
        service.Flush();

        string[] lines = File.ReadAllLines(Path.Combine(dir, LocalReviewService.RecordFileName));
        Assert.Equal(3, lines.Length);
        JsonElement[] rows = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "request", "launch", "choice" }, rows.Select(r => r.GetProperty("event").GetString()));
        Assert.All(rows, r => Assert.Equal(1, r.GetProperty("request").GetInt32()));
        Assert.Equal(0, rows[0].GetProperty("errorCode").GetInt32());
        Assert.True(rows[1].GetProperty("shown").GetBoolean());
        Assert.Equal("not_now", rows[2].GetProperty("choice").GetString());
        // The property is left out altogether when no rating was given, not written as zero or
        // null.
        Assert.False(rows[2].TryGetProperty("stars", out _));
    }

    /// <summary>
    /// Codes 0 to 3 are valid: 3 is taken, 4 and -1 are refused. A refused value leaves the
    /// defaults of 0 and 0.3 s, and the warning repeats the setting as it was typed.
    /// </summary>
    [Theory]
    [InlineData("review.errorCode=3", 3, 0.3, false)]
    [InlineData("review.delaySeconds=2", 0, 2.0, false)]
    [InlineData("review.errorCode=4", 0, 0.3, true)]
    [InlineData("review.errorCode=-1", 0, 0.3, true)]
    [InlineData("review.delaySeconds=-0.5", 0, 0.3, true)]
    public void Settings_outside_the_store_s_codes_or_a_negative_delay_are_refused(string setting, int code, double delay, bool warned)
    {
        ServiceSettings s = ServiceSettings.Load(dir, new[] { setting });

        Assert.Equal(code, s.Review.ErrorCode);
        Assert.Equal(delay, s.Review.DelaySeconds);
        Assert.Equal(warned, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(setting, StringComparison.Ordinal)));
    }
}
