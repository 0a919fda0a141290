using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content;

/// <summary>The lights the scenes are lit by.</summary>
internal static class SceneLights
{
    /// <summary>A light shining along its object's forward, turned by <paramref name="euler"/> degrees.</summary>
    public static Light Directional(Runtime rt, SceneObject parent, string name, Vector3 euler, Color color, float intensity)
    {
        SceneObject o = rt.CreateObject(name, parent);
        o.Transform.LocalEulerAngles = euler;
        Light light = o.Add<Light>();
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }
}
