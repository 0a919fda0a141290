using Pitlane.Game.Frontend;

namespace Pitlane.Game.Ads;

/// <summary>Marks the menu's ad object (tagged "MenuAdReference"); the advertising manager finds it when it starts.</summary>
public sealed class MenuAdReference : Component
{
    public MoneyManager? moneyManager;
}
