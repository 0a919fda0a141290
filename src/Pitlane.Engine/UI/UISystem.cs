using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>Pointer routing and layout for every canvas.</summary>
public sealed class UISystem
{
    private readonly Runtime runtime;

    internal UISystem(Runtime runtime) => this.runtime = runtime;

    internal void ProcessPointer() { }

    internal void OnComponentDestroyed(Component c) { }
}
