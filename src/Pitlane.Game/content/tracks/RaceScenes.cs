using Pitlane.Engine.Rendering;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Content.Tracks;

/// <summary>The race scenes "karting1" to "karting4", one per track.</summary>
public static class RaceScenes
{
    public const string PlayerKartTemplate = "Kart/Kart1";

    public static void Register(Runtime runtime)
    {
        for (int track = 1; track <= TrackCatalog.Count; track++)
        {
            int number = track;
            runtime.Scenes.Register(GameData.SceneName(number), r => Build(r, number));
        }
    }

    public static BuiltTrack Build(Runtime runtime, int trackNumber)
    {
        BuiltTrack track = TrackBuilder.Build(runtime, trackNumber);
        GridCamera(runtime, track);
        if (trackNumber == 1) GradeVolume(runtime, track);
        return track;
    }

    // Willow Park's summer grade: warm, a little deeper in the shadows, darker at the corners. The settings panel
    // switches it with the graphics level.
    private static void GradeVolume(Runtime runtime, BuiltTrack track)
    {
        SceneObject o = runtime.CreateObject("Post-process Volume", track.Root);
        o.Tag = Frontend.Settings.SettingsManager.VolumeTag;
        PostProcessVolume volume = o.Add<PostProcessVolume>();
        volume.Tint = new Color(1f, 0.96f, 0.88f);
        volume.Contrast = 0.3f;
        volume.Vignette = 0.5f;
    }

    // A view from behind and above the grid down the start straight. It flies free (right mouse button to look,
    // arrows or WASD to move); once a kart brings its own view, F2 switches between the two.
    private static void GridCamera(Runtime runtime, BuiltTrack track)
    {
        TrackGeometry g = track.Plan.Geometry;
        RoadFrame behind = g.FrameAt(track.Plan.GridS[^1] - 14f);
        RoadFrame ahead = g.FrameAt(track.Plan.StartFinishS + 12f);
        SceneObject o = runtime.CreateObject("Grid Camera", track.Root);
        o.Tag = Camera.MainTag;
        o.Position = behind.Offset(0f, 7f);
        o.Transform.LookAt(ahead.Position);
        Camera camera = o.Add<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 600f;
        camera.BackgroundColor = runtime.Render.SkyColor;
        o.Add<FreeflightCamera>();
        o.Add<FreeCameraSwitch>();
    }
}
