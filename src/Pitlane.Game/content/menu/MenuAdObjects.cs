using Pitlane.Game.Ads;

namespace Pitlane.Game.Content.Menu;

/// <summary>The menu's advertising objects: the manager (kept from the first menu on) and the ad-reference marker.</summary>
public static class MenuAdObjects
{
    public static void Build(MenuSceneRefs refs)
    {
        Build(refs.Runtime, refs.Managers.Parent!, refs.MoneyManager);
        AdBillboards.Menu(refs);
    }

    public static void Build(Runtime runtime, SceneObject root, Frontend.MoneyManager? moneyManager = null)
    {
        runtime.CreateObject("Ad Manager", root).Add<AdManager>();
        SceneObject marker = runtime.CreateObject("Menu Ad Reference", root);
        marker.Tag = AdManager.MenuAdReferenceTag;
        marker.Add<MenuAdReference>().moneyManager = moneyManager;
    }
}
