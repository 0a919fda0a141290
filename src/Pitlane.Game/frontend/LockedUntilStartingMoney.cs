using Pitlane.Engine.UI;

namespace Pitlane.Game.Frontend;

/// <summary>
/// Keeps the button on its object from being pressed while a fresh installation's starting money is still on its
/// way: whatever that button leads to buying would be undone when the amount lands.
/// </summary>
public sealed class LockedUntilStartingMoney : Component
{
    public MoneyManager? moneyManager;

    private Button? button;

    protected override void Start()
    {
        button = Get<Button>();
        if (button is null || moneyManager is not { IsFetching: true } wallet) return;
        button.Interactable = false;
        wallet.FetchEnded.AddListener(Unlock);
    }

    private void Unlock()
    {
        moneyManager?.FetchEnded.RemoveListener(Unlock);
        if (button != null) button.Interactable = true;
    }
}
