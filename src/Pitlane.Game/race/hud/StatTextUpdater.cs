using Pitlane.Engine.UI;

namespace Pitlane.Game.Race.Hud;

/// <summary>Keeps a computer kart's floating label turned toward the player's kart.</summary>
public sealed class StatTextUpdater : Component
{
    /// <summary>The floating label's transform (template).</summary>
    public Transform? statTextTransform;

    /// <summary>The player's kart; set by the spawner.</summary>
    public Transform? target;

    /// <summary>The label, written by the standings.</summary>
    public Text? statText;

    protected override void FrameStep()
    {
        // Until the spawner has handed over the player's kart there is nothing to face.
        if (statTextTransform is null || target is null || target.Object.IsDestroyed) return;
        statTextTransform.LookAt(target.Position);
    }
}
