using Pitlane.Engine.UI;
using Pitlane.Game.Config;

namespace Pitlane.Game.Kart;

/// <summary>
/// The control scheme (0 steering buttons, 1 on-screen wheel, 2 tilt): stored under "controlWay", shown on the
/// scheme selector's buttons, and, on the player's kart, the race controls that go with it. The menu copy
/// (<see cref="isMenu"/>) only colours its selector. A fresh install drives with the on-screen wheel until remote
/// configuration names another default.
/// </summary>
public sealed class ControlWay : Component
{
    public const string PreferenceKey = "controlWay";
    public const string RemoteDefaultKey = "DefaultControlWay";
    public const int DefaultWay = SteeringSchemes.Wheel;

    public bool isMenu;

    /// <summary>Pedals for the button and wheel schemes.</summary>
    public SceneObject? GasA { get; set; }

    /// <summary>Pedals for the tilt scheme.</summary>
    public SceneObject? GasB { get; set; }

    public SceneObject? SteeringWheel { get; set; }
    public SceneObject? Buttons { get; set; }

    /// <summary>The selector's buttons, each on an object named after its scheme ("0", "1", "2").</summary>
    public Image?[] controlWayButtons = Array.Empty<Image?>();

    public Color clicked = new(0.95f, 0.55f, 0.1f);
    public Color noClicked = new(0.2f, 0.22f, 0.28f, 0.95f);

    public int way { get; private set; } = DefaultWay;

    private static bool IsScheme(int id) => id is >= SteeringSchemes.Buttons and <= SteeringSchemes.Tilt;

    protected override void Start()
    {
        if (!Runtime.Preferences.HasKey(PreferenceKey))
        {
            Runtime.Preferences.SetInt(PreferenceKey, DefaultWay);
            StartTask(CheckDefaultControlWay());
        }

        ApplyControlWay();
    }

    public void ApplyControlWay()
    {
        setControlWayButtons(Runtime.Preferences.GetInt(PreferenceKey, DefaultWay));
        if (!isMenu) checkControlWay();
    }

    public void setControlWayButtons(int id)
    {
        string name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (Image? button in controlWayButtons)
        {
            if (button != null) button.Color = button.Name == name ? clicked : noClicked;
        }
    }

    /// <summary>Stores a scheme the player picked. Numbers outside 0..2 are refused: they would persist with the wrong controls on screen.</summary>
    public void setControlWay(int id)
    {
        if (!IsScheme(id))
        {
            Log.Warning($"Control scheme {id} does not exist; keeping scheme {Runtime.Preferences.GetInt(PreferenceKey, DefaultWay)}.");
            return;
        }

        Runtime.Preferences.SetInt(PreferenceKey, id);
        setControlWayButtons(id);
        if (!isMenu) checkControlWay();
    }

    public void checkControlWay()
    {
        way = Runtime.Preferences.GetInt(PreferenceKey, DefaultWay);
        if (!IsScheme(way)) return;
        GasA?.SetActive(way != SteeringSchemes.Tilt);
        GasB?.SetActive(way == SteeringSchemes.Tilt);
        Buttons?.SetActive(way == SteeringSchemes.Buttons);
        SteeringWheel?.SetActive(way == SteeringSchemes.Wheel);
    }

    /// <summary>The first start only: once remote configuration answers, its default scheme, when it names one.</summary>
    public IEnumerator<Wait> CheckDefaultControlWay()
    {
        yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()));
        float remote = GameParameters.GetDouble(RemoteDefaultKey);
        if (!float.IsFinite(remote)) yield break;
        int v = (int)remote;
        if (!IsScheme(v))
        {
            Log.Warning($"Remote configuration's default control scheme {remote.ToString(System.Globalization.CultureInfo.InvariantCulture)} does not exist; keeping scheme {DefaultWay}.");
            yield break;
        }

        Runtime.Preferences.SetInt(PreferenceKey, v);
        Runtime.Preferences.Save();
        ApplyControlWay();
    }
}
