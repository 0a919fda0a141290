using Pitlane.Game.Frontend.Services;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The menu's sign-in and leaderboards: the copy of <see cref="PlayServices"/> that signs in when the menu opens and
/// reloads the track list's leaderboard times after a sign-in, and a button on the track list that opens the boards.
/// </summary>
public static class LeaderboardButton
{
    public const string Caption = "LEADERBOARDS";

    public static PlayServices Build(MenuSceneRefs refs)
    {
        PlayServices services = refs.Managers.Add<PlayServices>();
        services.isMenu = true;
        services.trackSelection = refs.TrackSelection;
        MenuWidgets.TextButton(refs, refs.TrackListHost, "Leaderboards", "<b>" + Caption + "</b>", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(360f, 90f),
            MenuWidgets.Secondary, services.ShowLeaderboard, 38f);
        return services;
    }
}
