namespace Pitlane.Game.Race;

/// <summary>The wrong-way sign on the player's kart.</summary>
public sealed class LapWrongWay : Component
{
    public bool goingWrongWay;
    public SceneObject? wrongWayObj;

    /// <summary>Shows or hides the sign; its object is touched only when the state changes.</summary>
    public void wrongWay(bool stat)
    {
        if (stat == goingWrongWay) return;
        goingWrongWay = stat;
        wrongWayObj?.SetActive(stat);
    }
}
