using System.Globalization;
using Pitlane.Game.Race;

namespace Pitlane.Game.Frontend;

/// <summary>
/// The way from the mode choice to a race: the career page, the track list and the race setup page, the chosen mode
/// in <see cref="GameData.isTimeTrial"/>, and the race start itself.
/// </summary>
public sealed class TransitionManager : Component
{
    /// <summary>The race setup page (laps, drivers, difficulty).</summary>
    public SceneObject? GrandPrixSelect;

    /// <summary>The track list.</summary>
    public SceneObject? TrackSelect;

    /// <summary>The career page.</summary>
    public SceneObject? CareerMode;

    public MenuManager? menuManager;

    /// <summary>0 the career page, 1 the track list for a grand prix, 2 the track list for a time trial.</summary>
    public void transation(int stat)
    {
        switch (stat)
        {
            case 0:
                GameData.isTimeTrial = false;
                CareerMode?.SetActive(true);
                SetPosition(MenuPosition.Career);
                break;
            case 1:
                GameData.isTimeTrial = false;
                TrackSelect?.SetActive(true);
                SetPosition(MenuPosition.GrandPrixTracks);
                break;
            case 2:
                GameData.isTimeTrial = true;
                TrackSelect?.SetActive(true);
                SetPosition(MenuPosition.TimeTrialTracks);
                break;
        }
    }

    /// <summary>From the career page to the track list; the page code stays the career's.</summary>
    public void next() => TrackSelect?.SetActive(true);

    public void BackFromModeSelection()
    {
        TrackSelect?.SetActive(false);
        CareerMode?.SetActive(false);
        SetPosition(MenuPosition.Start);
    }

    public void ExitTrackSelection()
    {
        GrandPrixSelect?.SetActive(false);
        TrackSelect?.SetActive(true);
        SetPosition(MenuPosition.GrandPrixTracks);
    }

    /// <summary>
    /// Leaves the menu for the race on <see cref="GameData.track"/>: releases the garage's loaded looks, saves, and
    /// loads "karting" followed by the track number. A track that does not exist is logged and the menu stays.
    /// </summary>
    public void StartRace(bool isIntroduction)
    {
        int track = GameData.track;
        string scene = "karting" + track.ToString(CultureInfo.InvariantCulture);
        if (track is < 1 or > GameData.TrackCount || !Runtime.Scenes.Contains(scene))
        {
            Log.Error($"Cannot start a race on track {track}: there is no race scene '{scene}' (tracks are 1 to {GameData.TrackCount}). Staying in the menu.");
            return;
        }

        GameData.isIntroduction = isIntroduction;
        if (menuManager != null)
        {
            foreach (Garage.ShopTitles title in menuManager.titles) title?.UnloadResource(Runtime);
        }

        Runtime.Preferences.Save();
        Runtime.LoadScene(scene);
    }

    private void SetPosition(float code)
    {
        if (menuManager != null) menuManager.menuPosition = code;
    }
}
