using System.Numerics;

namespace Pitlane.Engine.UI;

public enum TweenProperty
{
    /// <summary>The object's local scale.</summary>
    Scale,

    /// <summary>The UI rectangle's anchored position (the local position for objects without one).</summary>
    Position,

    /// <summary>The UI rectangle's alpha (the graphic's colour alpha for objects without one); x holds the value.</summary>
    Alpha,

    /// <summary>
    /// The object's local rotation as Euler angles in degrees. Angles move as plain numbers, so 0 to 360 about y is
    /// one whole turn rather than no turn at all.
    /// </summary>
    Rotation,
}

public enum Ease { Linear, OutQuad, InOutQuad, OutBack }

/// <summary>
/// One property moving to <see cref="To"/>; without <see cref="From"/> it starts where the property is when the track
/// begins. <see cref="Target"/> names the object it moves: null for the animator's own object, else a path of child
/// names below it separated by '/' (one animator can then slide several panels in and out together).
/// </summary>
public readonly record struct TweenTrack(TweenProperty Property, Vector3 To, float Duration, float Delay = 0f, Vector3? From = null, Ease Ease = Ease.OutQuad, string? Target = null);

/// <summary>
/// A named animation an <see cref="Animator"/> plays when its trigger fires: a few tracks, each running after its
/// own delay. Built once when the scene is made and shared by every animator that names it.
/// </summary>
public sealed class UITween
{
    private readonly List<TweenTrack> tracks = new();

    public UITween(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<TweenTrack> Tracks => tracks;

    /// <summary>Seconds until the last track ends.</summary>
    public float Length
    {
        get
        {
            float end = 0;
            foreach (TweenTrack t in tracks) end = MathF.Max(end, t.Delay + t.Duration);
            return end;
        }
    }

    public UITween Add(TweenTrack track)
    {
        if (!(track.Duration >= 0) || !(track.Delay >= 0))
            throw new ArgumentOutOfRangeException(nameof(track), track, $"Tween '{Name}': duration and delay must be zero or more.");
        tracks.Add(track);
        return this;
    }

    public UITween Scale(Vector3 to, float duration, float delay = 0f, Vector3? from = null, Ease ease = Ease.OutQuad, string? target = null) =>
        Add(new TweenTrack(TweenProperty.Scale, to, duration, delay, from, ease, target));

    public UITween Move(Vector2 to, float duration, float delay = 0f, Vector2? from = null, Ease ease = Ease.OutQuad, string? target = null) =>
        Add(new TweenTrack(TweenProperty.Position, new Vector3(to, 0), duration, delay, from is { } f ? new Vector3(f, 0) : null, ease, target));

    public UITween Fade(float to, float duration, float delay = 0f, float? from = null, Ease ease = Ease.Linear, string? target = null) =>
        Add(new TweenTrack(TweenProperty.Alpha, new Vector3(to, 0, 0), duration, delay, from is { } f ? new Vector3(f, 0, 0) : null, ease, target));

    public UITween Rotate(Vector3 toDegrees, float duration, float delay = 0f, Vector3? fromDegrees = null, Ease ease = Ease.InOutQuad) =>
        Add(new TweenTrack(TweenProperty.Rotation, toDegrees, duration, delay, fromDegrees, ease));

    internal static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        // Overshoots a little and settles: the "pop" of a button appearing.
        _ => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
    };
}
