using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Services;

namespace Pitlane.Game.Content.Podium;

/// <summary>The results screen's way to the leaderboards: post this race's best lap, or look at the boards.</summary>
public static class PodiumLeaderboards
{
    public const string PostLabel = "Post best lap", BoardsLabel = "Leaderboards";

    public static PlayServices Build(Runtime rt, SceneObject leavePanel)
    {
        PlayServices services = leavePanel.Add<PlayServices>();
        Button post = PodiumScene.PanelButton(rt, leavePanel, "Post Score Button", PostLabel, new Vector2(-135f, -135f), new Vector2(250f, 76f), PodiumScene.plainColor, Color.White);
        post.OnClick.AddListener(services.PostScore);
        Button boards = PodiumScene.PanelButton(rt, leavePanel, "Leaderboards Button", BoardsLabel, new Vector2(135f, -135f), new Vector2(250f, 76f), PodiumScene.plainColor, Color.White);
        boards.OnClick.AddListener(services.ShowLeaderboard);
        // A size smaller than the panel's other captions: at theirs "Leaderboards" runs to the button's edges.
        foreach (Button b in new[] { post, boards }) b.Object.FindChild("Label")!.Get<Text>()!.FontSize = 34f;
        return services;
    }
}
