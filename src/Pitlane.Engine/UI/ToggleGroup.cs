/*
 * Membership is driven by Toggle, whose Group setter calls Add and Remove; a toggle turning on
 * calls TurnOffOthers before its own state changes.
 */
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>Radio behaviour for the toggles that name it as their <see cref="Toggle.Group"/>.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    /// <summary>
    /// Read only on a click; code setting IsOn to false can still leave none on.
    /// </summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? Active
    {
        get
        {
            foreach (Toggle t in toggles)
            {
                if (t.IsOn) return t;
            }

            return null;
        }
    }

    internal void Add(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnOffOthers(Toggle keep)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != keep) toggles[i].SetIsOnWithoutNotify(false);
        }
    }

    protected internal override void OnDestroyed()
    {
        // Assigning Group = null here would call Remove and change the list mid-foreach, which
        // throws.
        foreach (Toggle t in toggles) t.ForgetGroup();
        toggles.Clear();
    }
}
