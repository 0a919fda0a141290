using Pitlane.Engine.UI;

namespace Pitlane.Game.Frontend;

/// <summary>One upgrade of the market as its panel shows it.</summary>
public sealed class ShopItems
{
    /// <summary>The item's buying controls; hidden once the item is at its last level.</summary>
    public SceneObject? shopButton;

    public Text? levelText;

    /// <summary>The price of the next level, followed by the price icon.</summary>
    public Text? priceText;

    /// <summary>The price shown, which a purchase charges.</summary>
    public int shopPrice;

    /// <summary>The pay button and the watch-an-ad button, locked while the starting balance is still on its way.</summary>
    public Button? buyButton;
    public Button? adButton;
}
