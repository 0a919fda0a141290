namespace Pitlane.Game.Kart;

/// <summary>
/// The control scheme in force on the player's kart (0 steering buttons, 1 on-screen wheel, 2 tilt) and the
/// race controls that go with it. A fresh install drives with the on-screen wheel.
/// </summary>
public sealed class ControlWay : Component
{
    public const string PreferenceKey = "controlWay";
    public const int DefaultWay = SteeringSchemes.Wheel;

    /// <summary>Pedals for the button and wheel schemes.</summary>
    public SceneObject? GasA { get; set; }

    /// <summary>Pedals for the tilt scheme.</summary>
    public SceneObject? GasB { get; set; }

    public SceneObject? SteeringWheel { get; set; }
    public SceneObject? Buttons { get; set; }
    public bool IsMenu { get; set; }

    public int way { get; private set; } = DefaultWay;

    protected override void Start()
    {
        if (!Runtime.Preferences.HasKey(PreferenceKey)) Runtime.Preferences.SetInt(PreferenceKey, DefaultWay);
        if (!IsMenu) CheckControlWay();
    }

    /// <summary>Stores a scheme the player picked. Numbers outside 0..2 are refused: they would persist with the wrong controls on screen.</summary>
    public void SetControlWay(int id)
    {
        if (id < SteeringSchemes.Buttons || id > SteeringSchemes.Tilt)
        {
            Log.Warning($"Control scheme {id} does not exist; keeping scheme {Runtime.Preferences.GetInt(PreferenceKey, DefaultWay)}.");
            return;
        }

        Runtime.Preferences.SetInt(PreferenceKey, id);
        if (!IsMenu) CheckControlWay();
    }

    public void CheckControlWay()
    {
        int way = Runtime.Preferences.GetInt(PreferenceKey, DefaultWay);
        this.way = way;
        if (way is < SteeringSchemes.Buttons or > SteeringSchemes.Tilt) return;
        GasA?.SetActive(way != SteeringSchemes.Tilt);
        GasB?.SetActive(way == SteeringSchemes.Tilt);
        Buttons?.SetActive(way == SteeringSchemes.Buttons);
        SteeringWheel?.SetActive(way == SteeringSchemes.Wheel);
    }
}
