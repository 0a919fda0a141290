using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>
/// Plays a click when the button or the pointer-click area on its object is pressed. The object's
/// <see cref="PointerEvents"/> is its pointer-click area. Both are looked up when this component is created, so in
/// code they go on the object first (or in the same build batch). An object with both clicks twice for one press.
/// </summary>
public sealed class ButtonClickSound : Component
{
    public AudioSource? AudioSource;
    public AudioClip? ClickSound;

    protected override void OnCreate()
    {
        Get<Button>()?.OnClick.AddListener(PlayClickSound);
        Get<PointerEvents>()?.Click.AddListener(OnPointerClick);
    }

    /// <summary>One-shot, so a new click does not cut off one still sounding.</summary>
    public void PlayClickSound() => AudioSource?.PlayOneShot(ClickSound);

    private void OnPointerClick(PointerEventData _) => PlayClickSound();
}
