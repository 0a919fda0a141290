namespace Pitlane.Game.Race.Net;

/// <summary>
/// The player kart's part in network play. Whatever the multiplayer switch says, a time trial has no one to be
/// ahead of or behind, so the gap panel (<see cref="statObject"/>) is hidden from the first frame.
/// </summary>
public sealed class KartNetworking : Component
{
    /// <summary>The gap panel of the HUD.</summary>
    public SceneObject? statObject;

    protected override void Start()
    {
        if (GameData.isTimeTrial) statObject?.SetActive(false);
    }
}
