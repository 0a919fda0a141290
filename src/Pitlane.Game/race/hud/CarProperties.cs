using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The player kart's HUD and wheel references, gathered in one place so the spawner and the race start
/// find them without knowing the template's layout. Everything but <see cref="kartController"/> is set in the template.
/// </summary>
public sealed class CarProperties : Component
{
    /// <summary>Position label; copied into the player's lap record.</summary>
    public Text? qualifyText;

    /// <summary>Lap label; copied into the player's lap record.</summary>
    public Text? lapCountText;

    public WheelCollider?[] wheelColliders = Array.Empty<WheelCollider?>();
    public SceneObject?[] wheelMeshes = Array.Empty<SceneObject?>();

    /// <summary>The driving input on the same object, found on the first frame.</summary>
    public KartController? kartController;

    // The gap panel: three rows, handed to the lap manager when the kart is spawned.
    public Text?[] timeTexts = new Text?[3];
    public Text?[] nameTexts = new Text?[3];
    public Text?[] placeTexts = new Text?[3];
    public SceneObject?[] statObject = new SceneObject?[3];
    public Image?[] statImages = new Image?[3];
    public Color normalColor = Color.White;
    public Color highlightColor = Color.Yellow;

    /// <summary>The race-time panel, shown by the race start.</summary>
    public SceneObject? timeScreen;

    protected override void Start() => kartController = Get<KartController>();
}
