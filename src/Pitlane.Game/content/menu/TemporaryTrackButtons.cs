using Pitlane.Engine.UI;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Race;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// Until the track list is built: one button per track in the track list's host, which sets the track and starts
/// the race with the race settings as they stand.
/// </summary>
public static class TemporaryTrackButtons
{
    public static void Build(MenuSceneRefs refs)
    {
        Runtime rt = refs.Runtime;
        SceneObject host = refs.TrackListHost;
        MenuWidgets.Label(rt, host, "Title", "<b>CHOOSE A TRACK</b>", 76f, new Vector2(0f, -150f), new Vector2(1200f, 100f), new Vector2(0.5f, 1f));
        for (int track = 1; track <= GameData.TrackCount; track++)
        {
            int chosen = track;
            float x = -660f + (track - 1) * 440f;
            MenuWidgets.TextButton(refs, host, "Track " + track, "<b>" + TrackCatalog.Get(track).Title.ToUpperInvariant() + "</b>",
                new Vector2(0.5f, 0.5f), new Vector2(x, -20f), new Vector2(400f, 300f), MenuWidgets.CardColor, () =>
                {
                    GameData.track = chosen;
                    refs.TransitionManager.StartRace(false);
                }, 46f);
        }
    }
}
