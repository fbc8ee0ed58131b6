using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// The stored coin reserve that fills with half of every mission reward up to <see cref="maxAmount"/>
/// and is paid out into the wallet by the piggy-bank button after a rewarded video.
/// </summary>
public static class PiggyBank
{
    public const string BankAmountKey = "bankAmount";

    public static int maxAmount = 500;

    static PiggyBank() => World.RegisterStaticReset(static () => maxAmount = 500);

    /// <summary>
    /// The stored amount, held to [0, <see cref="maxAmount"/>]: a stored value outside (a damaged store, or
    /// a cap lowered since) reads as the nearest bound and is logged; the store is left as it is.
    /// </summary>
    public static int currentAmount
    {
        get
        {
            var stored = PlayerPrefs.GetInt(BankAmountKey, 0);
            var amount = Math.Clamp(stored, 0, Math.Max(0, maxAmount));
            if (amount != stored) Debug.LogWarning("PiggyBank: stored amount " + stored + " is outside 0.." + maxAmount + "; reading " + amount);
            return amount;
        }
    }

    /// <summary>Adds <paramref name="amount"/>, held to [0, <see cref="maxAmount"/>]; no analytics, no event.</summary>
    public static void Append(int amount)
    {
        var next = Math.Clamp((long)currentAmount + amount, 0, Math.Max(0, maxAmount));
        PlayerPrefs.SetInt(BankAmountKey, (int)next);
        PlayerPrefs.Save();
    }

    /// <summary>Pays the bank into the wallet's coins (reason "undefined"), empties it and returns the amount.</summary>
    public static int Claim()
    {
        var amount = currentAmount;
        Wallet.Append(amount, Wallet.Currency.SC, "undefined");
        PlayerPrefs.SetInt(BankAmountKey, 0);
        PlayerPrefs.Save();
        return amount;
    }
}
