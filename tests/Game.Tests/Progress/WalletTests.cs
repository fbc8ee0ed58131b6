/*
 * Exercises the static Wallet through its stored amounts, its change event and the analytics it
 * sends. xUnit builds a new instance for each test case, so each starts with its own host,
 * recorder and change list, and Dispose ends the host afterwards. Wallet members are called
 * unqualified through the static using. Tests that compare _changes or the recorded events exactly
 * first clear what their own seeding Append left there.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Game.Tests.Services;
using Quarry.Sdk.Analytics;
using static Wallet;

namespace Quarry.Game.Tests.Progress;

public sealed class WalletTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly List<(Currency, int, int)> _changes = new();

    public WalletTests()
    {
        // Registered before a test makes its first Wallet call, so the resource events land in
        // this recorder.
        _host.World.SetService<IAnalyticsService>(_analytics);
        // Subscribed before a test can add handlers of its own, so this one runs first.
        // ThrowingSubscriber relies on that order when it expects one recorded change.
        currencyChange += (c, from, to) => _changes.Add((c, from, to));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keys_AreFormedFromTheCurrencyName()
    {
        Assert.Equal("SC_Amount", CurrencyKey(Currency.SC));
        Assert.Equal("KEY_MaxAmount", CurrencyLimitKey(Currency.KEY));
        Assert.Equal("OTHER_1_Amount", CurrencyKey(Currency.OTHER_1));
        // With nothing stored, an amount reads as 0 but a cap reads as -1, which stands for no cap
        // and not for a cap of zero.
        Assert.Equal(0, GetAmount(Currency.SC));
        Assert.Equal(-1, GetMaxAmount(Currency.SC));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void AppendOrSpend_ZeroOrNegative_FailsAndChangesNothing(int amount, bool append)
    {
        var result = append ? Append(amount, Currency.SC, "x") : Spend(amount, Currency.SC, "x");
        Assert.False(result.HasResult);
        Assert.False(result.result);
        Assert.Equal("Amount must have value above zero", result.message);
        // The key itself is checked because GetAmount gives 0 both for a stored zero and for
        // nothing stored, and SetStartAmount tells those two apart.
        Assert.False(PlayerPrefs.HasKey("SC_Amount"));
        Assert.Empty(_changes);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void Append_OverTheCap_StopsAtTheCap_ButReportsTheRequestedAmount()
    {
        // With 2 keys held and a cap of 3, a request for 3 has room for only 1. The change event
        // therefore says 2 to 3, while analytics reports the 3 that were asked for.
        SetMaxAmountToSave(Currency.KEY, 3);
        Append(2, Currency.KEY, "TargetKilled");
        _changes.Clear();
        _analytics.Events.Clear();

        var result = Append(3, Currency.KEY, "RewardAds");

        Assert.True(result.HasResult);
        Assert.True(result.result);
        Assert.Equal(3, GetAmount(Currency.KEY));
        Assert.Equal([(Currency.KEY, 2, 3)], _changes);
        Assert.Equal(["resource Source KEY 3 General RewardAds"], _analytics.Events);
        Assert.True(Filled(Currency.KEY));
        // LimitAmount holds the given number to the cap and ignores the balance: with 3 keys
        // already held, 5 becomes 3 but 2 stays 2.
        Assert.Equal(3, LimitAmount(5, Currency.KEY));
        Assert.Equal(2, LimitAmount(2, Currency.KEY));
    }

    [Fact]
    public void Append_WithoutCap_AddsAnyAmount_AndSCIsAlwaysFilled()
    {
        // Filled is true for an uncapped currency even at a balance of 0, so it does not mean that
        // an Append would add nothing.
        Assert.True(Filled(Currency.SC));
        Append(1_000_000, Currency.SC, "a");
        Append(5, Currency.SC, "b");
        Assert.Equal(1_000_005, GetAmount(Currency.SC));
        Assert.True(Filled(Currency.SC));
        Assert.Equal(777, LimitAmount(777, Currency.SC));
        Assert.True(HasEnough(1_000_005, Currency.SC));
        Assert.False(HasEnough(1_000_006, Currency.SC));
    }

    [Fact]
    public void Append_NearIntMax_SaturatesInsteadOfWrappingNegative()
    {
        // The plain int sum of these two amounts would wrap to a negative balance. The total stops
        // at int.MaxValue instead, so just 1 of the 10 is added.
        Append(int.MaxValue - 1, Currency.SC, "a");
        Append(10, Currency.SC, "b");
        Assert.Equal(int.MaxValue, GetAmount(Currency.SC));
    }

    [Fact]
    public void Spend_NotEnough_Fails_ExactAmount_LeavesZero()
    {
        Append(50, Currency.SC, "seed");
        _changes.Clear();
        _analytics.Events.Clear();

        var refused = Spend(60, Currency.SC, "unlock");
        Assert.Equal("Not enough currency", refused.message);
        Assert.Equal(50, GetAmount(Currency.SC));
        Assert.Empty(_changes);

        // The limit is inclusive: 50 can be spent from 50, leaving 0, after 60 was refused.
        Assert.True(Spend(50, Currency.SC, "unlock").HasResult);
        Assert.Equal(0, GetAmount(Currency.SC));
        Assert.Equal([(Currency.SC, 50, 0)], _changes);
        Assert.Equal(["resource Sink SC 50 General unlock"], _analytics.Events);

        // On an empty balance SpendAll fails with the above-zero message, not with the one for too
        // little currency.
        Assert.Equal("Amount must have value above zero", SpendAll(Currency.SC, "unlock").message);
    }

    [Fact]
    public void SpendAll_SpendsTheWholeAmount()
    {
        Append(3, Currency.KEY, "k");
        Assert.True(SpendAll(Currency.KEY, "OpenChest").HasResult);
        Assert.Equal(0, GetAmount(Currency.KEY));
        // The last entry is read because the seeding Append has already recorded its own change
        // from 0 to 3.
        Assert.Equal((Currency.KEY, 3, 0), _changes[^1]);
    }

    [Fact]
    public void SetStartAmount_OnlyWhenTheAmountWasNeverStored()
    {
        SetStartAmount(1000, Currency.SC);
        Assert.Equal(1000, GetAmount(Currency.SC));
        Assert.Equal(["resource Source SC 1000 General START_AMOUNT"], _analytics.Events);

        // Spending everything leaves a stored 0, so the second SetStartAmount does nothing. A test
        // on the balance alone would grant the 1000 again.
        Spend(1000, Currency.SC, "unlock");
        SetStartAmount(1000, Currency.SC);
        Assert.Equal(0, GetAmount(Currency.SC));
    }

    [Fact]
    public void ThrowingSubscriber_IsLogged_LaterSubscribersSkipped_ChangeStands()
    {
        var lateCalls = 0;
        // The handlers run in order: recorder, thrower, counter. The exception ends the chain
        // before the counter, yet Append still returns a result and the 5 coins stay stored.
        currencyChange += (_, _, _) => throw new InvalidOperationException("boom");
        currencyChange += (_, _, _) => lateCalls++;

        var result = Append(5, Currency.SC, "x");

        Assert.True(result.HasResult);
        Assert.Equal(5, GetAmount(Currency.SC));
        Assert.Single(_changes);
        Assert.Equal(0, lateCalls);
        var error = Assert.Single(_host.Capture.At(LogLevel.Error));
        Assert.StartsWith("currencyChange invoke: boom \n ", error.Message);
    }

    [Fact]
    public void Reset_DeletesAmountsAndCaps_ChangeEventSurvivesOnlyWithinTheWorld()
    {
        Append(7, Currency.SC, "x");
        SetLimit(Currency.KEY, 3);
        Reset();
        Assert.False(PlayerPrefs.HasKey("SC_Amount"));
        Assert.False(PlayerPrefs.HasKey("KEY_MaxAmount"));

        // A new host brings a new world, and the constructor's subscription belongs to the old
        // one. The Append below therefore adds nothing to _changes, and the new world needs an
        // analytics service of its own.
        using var next = new HeadlessHost();
        next.World.SetService<IAnalyticsService>(new RecordingAnalytics());
        _changes.Clear();
        Append(1, Currency.SC, "x");
        Assert.Empty(_changes);
    }
}
