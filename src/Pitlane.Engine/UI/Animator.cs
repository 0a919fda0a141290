using System.Numerics;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>
/// Plays named tweens on its own object when a trigger fires. A trigger looks for a tween of that name on this
/// animator first, then in <see cref="UISystem"/>'s shared registry; a trigger with no tween is still recorded.
/// A trigger's track on a property of an object replaces a track of an earlier trigger moving it; the tracks of one
/// tween on the same property run one after the other by their delays (a jump goes up, then down). A track may move
/// a child below the animator's object, named by its path; a path that names no object skips that track with one
/// warning per path.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>How many of the latest triggers <see cref="FiredTriggers"/> keeps.</summary>
    public const int FiredHistory = 32;

    private readonly Dictionary<string, UITween> tweens = new(StringComparer.Ordinal);
    private readonly List<string> fired = new(FiredHistory);
    private readonly List<Running> running = new();
    private HashSet<string>? missingTargets;

    /// <summary>
    /// The triggers set on this animator, oldest first, for tests and debugging: the latest <see cref="FiredHistory"/>,
    /// so an animator triggered all race long neither grows nor allocates.
    /// </summary>
    public IReadOnlyList<string> FiredTriggers => fired;

    /// <summary>Runs on real time, for menus shown while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    public bool IsPlaying => running.Count > 0;

    public Animator AddTween(UITween tween)
    {
        tweens[tween.Name] = tween;
        return this;
    }

    public void SetTrigger(string name)
    {
        if (fired.Count == FiredHistory) fired.RemoveAt(0);
        fired.Add(name);
        UITween? tween = tweens.GetValueOrDefault(name) ?? Runtime.UI.FindTween(name);
        if (tween != null) Play(tween);
    }

    public void ClearFiredTriggers() => fired.Clear();

    /// <summary>Jumps every running track to its end.</summary>
    public void Finish()
    {
        Advance(float.PositiveInfinity);
    }

    private void Play(UITween tween)
    {
        // Indexed, not foreach: the tracks are seen through an interface, whose enumerator would be boxed.
        IReadOnlyList<TweenTrack> tracks = tween.Tracks;
        int earlier = running.Count;
        for (int t = 0; t < tracks.Count; t++)
        {
            TweenTrack track = tracks[t];
            SceneObject? target = Resolve(track.Target, tween.Name);
            if (target is null) continue;
            for (int i = earlier - 1; i >= 0; i--)
            {
                if (running[i].Track.Property != track.Property || running[i].Target != target) continue;
                running.RemoveAt(i);
                earlier--;
            }

            running.Add(new Running { Track = track, Target = target });
        }

        // A zero-length tween takes effect in the frame that set it.
        Advance(0f);
    }

    protected internal override void FrameStep() =>
        Advance(UnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.FrameDeltaTime);

    private void Advance(float dt)
    {
        for (int i = 0; i < running.Count; i++)
        {
            Running r = running[i];
            r.Elapsed += dt;
            TweenTrack track = r.Track;
            if (r.Elapsed < track.Delay)
            {
                running[i] = r;
                continue;
            }

            if (!r.Started)
            {
                r.Started = true;
                r.From = track.From ?? Read(r.Target, track.Property);
            }

            float t = track.Duration <= 0 ? 1f : Mathx.Clamp01((r.Elapsed - track.Delay) / track.Duration);
            float k = t >= 1f ? 1f : UITween.Apply(track.Ease, t);
            Write(r.Target, track.Property, r.From + (track.To - r.From) * k);
            if (t >= 1f)
            {
                running.RemoveAt(i--);
                continue;
            }

            running[i] = r;
        }
    }

    private SceneObject? Resolve(string? path, string tweenName)
    {
        if (string.IsNullOrEmpty(path)) return Object;
        Transform? t = Transform;
        foreach (string part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) break;
        }

        if (t != null) return t.Object;
        if ((missingTargets ??= new HashSet<string>(StringComparer.Ordinal)).Add(path))
            Logging.Log.Warning($"Animator on '{Name}': tween '{tweenName}' moves '{path}', which is not below it; that track is skipped.");
        return null;
    }

    private static Vector3 Read(SceneObject o, TweenProperty p)
    {
        Transform transform = o.Transform;
        UIRect? rect = o.Get<UIRect>();
        return p switch
        {
            TweenProperty.Scale => transform.LocalScale,
            TweenProperty.Position => rect != null ? new Vector3(rect.AnchoredPosition, 0) : transform.LocalPosition,
            TweenProperty.Rotation => Signed(transform.LocalEulerAngles),
            _ => new Vector3(rect?.Alpha ?? o.Get<Graphic>()?.Color.A ?? 1f, 0, 0),
        };
    }

    // A rotation track that starts from where the object is reads its angles as -180 to 180, so a sway back from
    // -10 degrees (read back as 350) to +10 goes the short way, and a spin from rest to 360 is a whole turn.
    private static Vector3 Signed(Vector3 degrees) => new(SignedAngle(degrees.X), SignedAngle(degrees.Y), SignedAngle(degrees.Z));

    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static void Write(SceneObject o, TweenProperty p, Vector3 v)
    {
        Transform transform = o.Transform;
        UIRect? rect = o.Get<UIRect>();
        switch (p)
        {
            case TweenProperty.Scale:
                transform.LocalScale = v;
                break;
            case TweenProperty.Position when rect != null:
                rect.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.Position:
                transform.LocalPosition = v;
                break;
            case TweenProperty.Rotation:
                transform.LocalEulerAngles = v;
                break;
            default:
                if (rect != null) rect.Alpha = v.X;
                else if (o.Get<Graphic>() is { } g) g.Color = g.Color.WithAlpha(Mathx.Clamp01(v.X));
                break;
        }
    }

    private struct Running
    {
        public TweenTrack Track;
        public SceneObject Target;
        public Vector3 From;
        public float Elapsed;
        public bool Started;
    }
}
