using System.Globalization;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.Tasks;
using Pitlane.Engine.UI;
using Pitlane.Game.Config;

namespace Pitlane.Game.Frontend;

/// <summary>
/// The player's money in the menu: seeds a fresh installation's balance, replaces it once with the starting amount
/// from remote configuration, and shows it. Every change made in the menu goes through <see cref="Earn"/> or
/// <see cref="TrySpend"/>, which save at once, so a purchase survives a crash.
/// </summary>
public sealed class MoneyManager : Component
{
    public const string Key = "Money";
    public const int FreshBalance = 2000;
    public const string StartingMoneyKey = "StartingMoney";

    /// <summary>Follows the balance in its label: the money icon.</summary>
    public const string MoneySprite = " <sprite=0>";

    /// <summary>The balance label.</summary>
    public Text? money;

    private GameTask? fetch;

    /// <summary>
    /// The fresh installation's starting amount is still on its way. It replaces the balance when it arrives, so the
    /// garage keeps its buying controls locked until then.
    /// </summary>
    public bool IsFetching => fetch is { IsRunning: true };

    /// <summary>Fires once when the starting amount has been written (only on a fresh installation).</summary>
    public UIEvent FetchEnded { get; } = new();

    public int Balance => Runtime.Preferences.GetInt(Key);

    protected override void OnCreate()
    {
        PreferenceStore prefs = Runtime.Preferences;
        if (!prefs.HasKey(Key))
        {
            prefs.SetInt(Key, FreshBalance);
            prefs.Save();
            fetch = StartTask(FetchMoney());
        }

        updateMoney();
    }

    /// <summary>Waits for remote configuration, then writes its starting amount over whatever the balance is.</summary>
    public IEnumerator<Wait> FetchMoney()
    {
        yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()));
        float remote = GameParameters.GetDouble(StartingMoneyKey);
        int amount;
        if (float.IsFinite(remote))
        {
            // Toward zero, and held inside the integers (a plain cast would pick a bound for out-of-range values anyway).
            amount = (int)Math.Clamp(MathF.Truncate(remote), int.MinValue, int.MaxValue);
        }
        else
        {
            Log.Warning($"The remote \"{StartingMoneyKey}\" is {remote.ToString(CultureInfo.InvariantCulture)}; the starting balance stays {FreshBalance}.");
            amount = FreshBalance;
        }

        Write(Runtime.Preferences, amount);
        updateMoney();
        FetchEnded.Invoke();
    }

    /// <summary>Shows the stored balance followed by the money icon.</summary>
    public void updateMoney()
    {
        if (money != null) money.Value = Runtime.Preferences.GetInt(Key).ToString(CultureInfo.InvariantCulture) + MoneySprite;
    }

    /// <summary>Adds <paramref name="amount"/>, saves and shows the new balance.</summary>
    public void Earn(int amount)
    {
        Add(Runtime.Preferences, amount);
        updateMoney();
    }

    /// <summary>
    /// Pays <paramref name="price"/> when the balance covers it: saves and shows the new balance and returns true.
    /// Otherwise nothing changes and the caller shows its own refusal.
    /// </summary>
    public bool TrySpend(int price)
    {
        PreferenceStore prefs = Runtime.Preferences;
        int balance = prefs.GetInt(Key);
        if (price < 0 || balance < price) return false;
        Write(prefs, balance - price);
        updateMoney();
        return true;
    }

    /// <summary>Adds to the stored balance and saves; the sum stops at the largest balance rather than wrapping.</summary>
    public static void Add(PreferenceStore prefs, int amount)
    {
        long sum = (long)prefs.GetInt(Key) + amount;
        Write(prefs, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    private static void Write(PreferenceStore prefs, int value)
    {
        prefs.SetInt(Key, value);
        prefs.Save();
    }
}
