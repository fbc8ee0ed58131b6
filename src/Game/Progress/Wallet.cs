using Quarry.Engine;
using Quarry.Engine.Storage;
using Quillon.Patterns;

/// <summary>
/// The player's currencies. Each has a stored amount and an optional stored cap; every change goes
/// through <see cref="Append"/> or <see cref="Spend"/>, which validate, store at once, report the flow to
/// analytics and raise <see cref="currencyChange"/> for the on-screen counters. Refusals are results, not
/// exceptions.
/// </summary>
public static class Wallet
{
    public enum Currency
    {
        SC = 0,
        HC = 1,
        KEY = 2,
        EVENT = 3,
        PROGRESSION = 4,
        OTHER_1 = 5,
    }

    public const string AmountMustBePositive = "Amount must have value above zero";
    public const string NotEnoughCurrency = "Not enough currency";

    private static readonly Currency[] All = Enum.GetValues<Currency>();
    private static readonly string[] AmountKeys = BuildKeys("{0}_Amount");
    private static readonly string[] LimitKeys = BuildKeys("{0}_MaxAmount");

    static Wallet() => World.RegisterStaticReset(static () => currencyChange = null);

    /// <summary>(currency, from, to) after each successful change, with the stored amounts before and after.</summary>
    public static event Action<Currency, int, int>? currencyChange;

    public static string CurrencyKey(Currency currency) => KeyOf(AmountKeys, currency, "{0}_Amount");

    public static string CurrencyLimitKey(Currency currency) => KeyOf(LimitKeys, currency, "{0}_MaxAmount");

    /// <summary>The stored amount; a stored value that is negative or not a whole number is read as the nearest one that is (and logged).</summary>
    public static int GetAmount(Currency currency) => StoredValues.ReadInt(CurrencyKey(currency), 0, min: 0);

    public static bool HasEnough(int amount, Currency currency) => GetAmount(currency) >= amount;

    /// <summary>Whether the amount has reached the cap; always true for a currency without a cap.</summary>
    public static bool Filled(Currency currency) => GetAmount(currency) >= GetMaxAmount(currency);

    /// <summary>The stored cap; -1 (or any value of 0 and below) means none.</summary>
    public static int GetMaxAmount(Currency currency) => StoredValues.ReadInt(CurrencyLimitKey(currency), -1);

    public static void SetMaxAmountToSave(Currency currency, int limit)
    {
        PlayerPrefs.SetInt(CurrencyLimitKey(currency), limit);
        PlayerPrefs.Save();
    }

    public static void SetLimit(Currency currency, int limit) => SetMaxAmountToSave(currency, limit);

    public static int LimitAmount(int amount, Currency currency)
    {
        var cap = GetMaxAmount(currency);
        return cap > 0 && cap < amount ? cap : amount;
    }

    /// <summary>Stores an amount without an event or analytics; only <see cref="Append"/> and <see cref="Spend"/> use it.</summary>
    public static void SetAmountToSave(Currency currency, int amount)
    {
        PlayerPrefs.SetInt(CurrencyKey(currency), amount);
        PlayerPrefs.Save();
    }

    /// <summary>Gives the first-launch amount: only while the currency has never been stored.</summary>
    public static void SetStartAmount(int amount, Currency currency)
    {
        if (!PlayerPrefs.HasKey(CurrencyKey(currency))) Append(amount, currency, "START_AMOUNT");
    }

    /// <summary>Adds <paramref name="amount"/>, cut at the cap; analytics gets the requested amount.</summary>
    public static Result<bool> Append(int amount, Currency currency, string reason)
    {
        if (amount <= 0) return Result<bool>.Create(false, AmountMustBePositive);
        var from = GetAmount(currency);
        var to = (int)Math.Min((long)from + amount, int.MaxValue);
        var cap = GetMaxAmount(currency);
        if (cap > 0 && cap < to) to = cap;
        SetAmountToSave(currency, to);
        Analytics.ResourceFlow(Analytics.ResourceFlowOption.Append, amount, currency.ToString(), reason);
        RaiseChange(currency, from, to);
        return Result<bool>.Create(true, "");
    }

    public static Result<bool> Spend(int amount, Currency currency, string reason)
    {
        if (amount <= 0) return Result<bool>.Create(false, AmountMustBePositive);
        var from = GetAmount(currency);
        if (from < amount) return Result<bool>.Create(false, NotEnoughCurrency);
        SetAmountToSave(currency, from - amount);
        Analytics.ResourceFlow(Analytics.ResourceFlowOption.Spend, amount, currency.ToString(), reason);
        RaiseChange(currency, from, from - amount);
        return Result<bool>.Create(true, "");
    }

    public static Result<bool> SpendAll(Currency currency, string reason) => Spend(GetAmount(currency), currency, reason);

    /// <summary>Deletes every currency's amount and cap, without a flush.</summary>
    public static void Reset()
    {
        foreach (var c in new[] { Currency.SC, Currency.HC, Currency.KEY, Currency.EVENT, Currency.OTHER_1, Currency.PROGRESSION })
        {
            PlayerPrefs.DeleteKey(CurrencyKey(c));
            PlayerPrefs.DeleteKey(CurrencyLimitKey(c));
        }
    }

    /// <summary>A throwing subscriber is logged and stops this change's delivery; the stored change stands.</summary>
    private static void RaiseChange(Currency currency, int from, int to)
    {
        try
        {
            currencyChange?.Invoke(currency, from, to);
        }
        catch (Exception e)
        {
            Debug.LogError("currencyChange invoke: " + e.Message + " \n " + e.StackTrace);
        }
    }

    private static string[] BuildKeys(string pattern)
    {
        var keys = new string[All.Length];
        for (var i = 0; i < All.Length; i++) keys[i] = string.Format(pattern, All[i].ToString());
        return keys;
    }

    private static string KeyOf(string[] keys, Currency currency, string pattern)
    {
        var i = (int)currency;
        return (uint)i < (uint)keys.Length ? keys[i] : string.Format(pattern, currency.ToString());
    }
}
