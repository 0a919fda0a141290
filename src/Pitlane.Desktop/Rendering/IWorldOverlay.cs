using Pitlane.Engine.Rendering;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Pitlane.Desktop.Rendering;

/// <summary>Draws what lies in the scene but is not a mesh (world-space canvases) into a camera's view, against its depth.</summary>
internal interface IWorldOverlay
{
    void Draw(Camera camera, in XnaMatrix view, in XnaMatrix projection);
}
