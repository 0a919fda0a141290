using Pitlane.Engine.UI;

namespace Pitlane.Game.Frontend.Garage;

/// <summary>
/// A kart's race number. Placeholder until the garage is built: it holds only the kart canvases the spawner hands to
/// the race cameras.
/// </summary>
public sealed class RaceNumberManager : Component
{
    public Canvas? frontCanvas;
    public Canvas? rearCanvas;

    /// <summary>Optional: the floating name of a computer kart.</summary>
    public Canvas? nameCanvas;
}
