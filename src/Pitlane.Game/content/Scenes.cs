/*
 * Passes one runtime to the content classes in turn, so scenes, templates and cosmetic materials
 * can later be looked up by name or path.
 */
namespace Pitlane.Game.Content;

/// <summary>Every scene and template of the game, registered by name.</summary>
public static class Scenes
{
    public static void RegisterAll(Runtime runtime)
    {
        Cosmetics.CosmeticCatalog.Register(runtime);
        Menu.MenuScene.Register(runtime);
        Podium.PodiumScene.Register(runtime);
        Karts.PlayerKartTemplate.Register(runtime);
        Karts.AIKartTemplate.Register(runtime);
        // Stores only the build method, which places the player's kart only if its template is
        // found.
        TestTrack.Register(runtime);
        Tracks.RaceScenes.Register(runtime);
        UI.ToastTemplate.Register(runtime);
    }
}
