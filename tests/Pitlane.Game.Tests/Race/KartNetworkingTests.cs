/*
 * Instantiates the player's kart from its template, outside multiplayer, and checks that the first
 * frame hides the gap panel in a time trial and leaves it alone otherwise.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Net;

namespace Pitlane.Game.Tests.Race;

public sealed class KartNetworkingTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_player_karts_gap_panel_is_hidden_in_a_time_trial_only(bool timeTrial, bool gapPanelShown)
    {
        bool saved = GameData.isTimeTrial;
        // The flag is static, so the finally block restores it even when an assertion throws.
        try
        {
            GameData.isTimeTrial = timeTrial;
            MultiplayerOrNot.MultiplayerOr = false;
            var rt = new Runtime();
            PlayerKartTemplate.Register(rt);
            SceneObject kart = rt.Assets.Instantiate(rt.Assets.LoadTemplate(PlayerKartTemplate.Path)!);
            SceneObject gapPanel = kart.Get<KartNetworking>()!.statObject!;
            Assert.Equal(RaceHud.GapPanelName, gapPanel.Name);
            // The panel starts out shown in both cases, so hiding it is the work of the frame
            // below.
            Assert.True(gapPanel.ActiveSelf);

            rt.Frame(0.02);

            Assert.Equal(gapPanelShown, gapPanel.ActiveSelf);
        }
        finally
        {
            GameData.isTimeTrial = saved;
        }
    }
}
