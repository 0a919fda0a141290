/*
 * Runs a whole headless race and reads its clock through the player kart's HUD. Frames are stepped
 * until the go is recorded, the time panel is checked to be still closed, and then 10.5 seconds
 * more are run. The label and the raw elapsed time must both count from the go.
 */
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart.AI;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Race;

public sealed class RaceClockTests
{
    [Fact]
    public void The_race_clock_counts_from_the_go_though_its_panel_opens_later()
    {
        // These settings are process-wide, so they are copied before the race is created and put
        // back in the finally block, even after a failed assertion.
        var saved = (GameData.track, GameData.player, GameData.lap, GameData.difficulty, GameData.isTimeTrial, GameData.isIntroduction);
        try
        {
            using var race = new HeadlessRace(new RaceSetup(1, 2, 2, 0.5f, 1));
            while (race.GoFrame < 0) race.Step();
            SceneObject panel = race.Runtime.FindWithTag("Kart")!.Get<Pitlane.Game.Race.Hud.CarProperties>()!.timeScreen!;
            RaceClock clock = panel.Get<RaceClock>()!;
            Text label = clock.label!;
            Assert.False(panel.ActiveSelf);

            // 10.5 s after the go: the panel has been open for 6.5 s, the race has run 10 s and a half.
            int frames = (int)MathF.Round(10.5f / HeadlessRace.FrameTime);
            for (int i = 0; i < frames; i++) race.Step();
            Assert.True(panel.ActiveSelf);
            Assert.Equal("0:10", label.Value);
            Assert.Equal(10.5f, clock.elapsed, 1);
        }
        finally
        {
            (GameData.track, GameData.player, GameData.lap, GameData.difficulty, GameData.isTimeTrial, GameData.isIntroduction) = saved;
        }
    }
}
