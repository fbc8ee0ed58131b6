/*
 * Covers small value helpers: clamped numbers with events, ranges, bit access, cooldown timers and
 * a result that carries a message. None of them needs a scene, so no host is created. The cases
 * concentrate on the borders, such as arriving at a limit, already being there, bit numbers beyond
 * the width and timers that are at or below zero.
 */
using Quillon.GameUtils.Misc;
using Quillon.Patterns;

namespace Quarry.GameUtils.Tests.Common;

public sealed class ValueTypesTests
{
    /// <summary>
    /// Overrides nothing, so the tests can see what the generic base does by itself.
    /// </summary>
    private sealed class Unfinished : ClampedValue<int>
    {
        public Unfinished() : base(5) { }
    }

    [Fact]
    public void ClampedInt_ChangeBelowMin_ClampsAndRaisesReachMinThenChanged_OnlyOnArrival()
    {
        // With one argument the value starts full: 10 is both the maximum and the value, and the
        // minimum is 0.
        var v = new ClampedInt(10);
        var events = new List<string>();
        v.reachMin += c => events.Add("min:" + c.value);
        v.reachMax += c => events.Add("max:" + c.value);
        v.changed += c => events.Add("changed:" + c.value);
        Assert.Equal(10, v.value);
        Assert.Equal(0, v.min);

        // 10 - 15 is clamped to 0 before the handlers run, so they read 0 and not -5. The limit
        // event comes before the general one.
        v.Change(-15);
        Assert.Equal(0, v.value);
        Assert.Equal(["min:0", "changed:0"], events);

        events.Clear();
        // The value is at its minimum already, so nothing changes and no event is raised, not even
        // reachMin again.
        v.Change(-1);
        Assert.Empty(events);

        v.Change(4);
        v.ToMax();
        Assert.Equal(["changed:4", "max:10", "changed:10"], events);
        Assert.True(v.isMaximum);
    }

    [Fact]
    public void ClampedValue_Constructors_StartFullOrClampTheGivenValue()
    {
        // Two arguments are min and max, and the value starts at max; with three, the first is the
        // value and is clamped into the range.
        Assert.Equal(15, new ClampedInt(5, 15).value);
        Assert.Equal(5, new ClampedInt(-3, 5, 15).value);
        Assert.Equal(15, new ClampedInt(99, 5, 15).value);

        var original = new ClampedInt(7, 0, 10);
        var calls = 0;
        original.changed += _ => calls++;
        // The copy takes over value and limits but not the subscribers, so changing it leaves the
        // original's counter at 0.
        var copy = new ClampedInt(original);
        copy.Change(1);
        Assert.Equal(8, copy.value);
        Assert.Equal(0, calls);
        Assert.Equal("(8, [0, 10])", copy.ToString());
    }

    [Fact]
    public void ClampedFloat_Normalized_DividesByMaxNotByRange()
    {
        var v = new ClampedFloat(5f, 15f);
        // The result fits (value - min) / max: (15 - 5) / 15. A full value therefore reads below 1
        // whenever the minimum is above 0.
        Assert.Equal(10f / 15f, v.normalized, 5);
        Assert.Equal(0.5f, new ClampedInt(5, 0, 10).normalized);
        // A maximum of 0 gives 0 instead of the NaN that 0 / 0 would produce.
        Assert.Equal(0f, new ClampedFloat(0f, 0f).normalized);
    }

    [Fact]
    public void IsChangeInRange_TellsWithoutChanging()
    {
        var v = new ClampedInt(3, 0, 5);
        // Landing exactly on a limit is allowed: 3 + 2 = 5 passes, 3 + 3 = 6 and 3 - 4 = -1 do
        // not.
        Assert.True(v.IsChangeInRange(2));
        Assert.False(v.IsChangeInRange(3));
        Assert.False(v.IsChangeInRange(-4));
        Assert.Equal(3, v.value);
        Assert.True(new ClampedFloat(1f, 0f, 2f).IsChangeInRange(-1f));
    }

    [Fact]
    public void ClampedValueBase_ChangeAndRangeCheck_AreNotImplemented()
    {
        var v = new Unfinished();
        Assert.Equal("ClampedValue<T>.Change", Assert.Throws<NotImplementedException>(() => v.Change(1)).Message);
        // The range check fails with the same text as Change, so the message alone doesn't tell
        // which of the two was called.
        Assert.Equal("ClampedValue<T>.Change", Assert.Throws<NotImplementedException>(() => v.IsChangeInRange(1)).Message);
        Assert.Equal(0f, v.normalized);
        int asInt = v;
        Assert.Equal(5, asInt);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void MinMax_Clamp_LimitsToTheRange(int input, int expected)
    {
        Assert.Equal(expected, new MinMaxInt(0, 2).Clamp(input));
        Assert.Equal(expected, new MinMaxFloat(0f, 2f).Clamp(input));
    }

    /// <summary>
    /// Bit 35 wraps to 35 - 32 = 3 and gives 8. Bit 31 is the sign bit of an int, which the cast in
    /// the last check covers.
    /// </summary>
    [Theory]
    [InlineData(0u, 3, true, 8u)]
    [InlineData(8u, 3, false, 0u)]
    [InlineData(0u, 35, true, 8u)]
    [InlineData(0u, 31, true, 0x8000_0000u)]
    public void SetBit_Uint_TakesTheBitModulo32(uint data, int bit, bool val, uint expected)
    {
        Assert.Equal(expected, data.SetBit(bit, val));
        Assert.Equal(val, expected.GetBit(bit));
        Assert.Equal((int)expected, ((int)data).SetBit(bit, val));
    }

    [Fact]
    public void SetBit_Byte_IgnoresBitsAboveSeven()
    {
        byte data = 0b0000_0101;
        // A byte does not wrap as uint does: bit 9 is ignored, where modulo 8 would have set bit 1
        // and given 7.
        Assert.Equal(5, data.SetBit(9, true));
        Assert.False(data.GetBit(8));
        Assert.Equal(0b1000_0101, data.SetBit(7, true));
        // The result is 1 and not 129 because SetBit returns a new value; data itself still lacks
        // the bit 7 set in the line above.
        Assert.Equal(1, data.SetBit(2, false));
    }

    [Fact]
    public void BitMask32_Indexer_ReadsAndWritesBits()
    {
        var mask = new BitMask32(1);
        Assert.True(mask[0]);
        Assert.True(mask[32]);
        // Index 33 wraps to bit 1, so 1 becomes 1 + 2 = 3.
        mask[33] = true;
        Assert.Equal(3u, mask.data);
        mask[0] = false;
        Assert.Equal(2u, mask.data);
    }

    [Fact]
    public void Cooldown_IsTrueExactlyOnTheFinishingStep()
    {
        var val = 1f;
        // The third argument scales the step: 1 - 0.4 * 2 = 0.2. The next call would fall to -0.6,
        // stops at 0 and reports the finish, and the call after that reports nothing.
        Assert.False(CooldownUtils.Cooldown(ref val, 0.4f, 2f));
        Assert.Equal(0.2f, val, 5);
        Assert.True(CooldownUtils.Cooldown(ref val, 0.4f, 2f));
        Assert.Equal(0f, val);
        Assert.False(CooldownUtils.Cooldown(ref val, 0.4f, 2f));

        // A negative timer is lifted to 0 without counting as finished, since it did not run out
        // on this step.
        var negative = -1f;
        Assert.False(CooldownUtils.Cooldown(ref negative, 0.1f));
        Assert.Equal(0f, negative);

        Assert.Equal(0.5f, CooldownUtils.Cooldown(1f, 0.5f, out var finished), 5);
        Assert.False(finished);
        Assert.Equal(0f, CooldownUtils.Cooldown(0.5f, 0.5f, out finished));
        Assert.True(finished);
        Assert.Equal(0f, CooldownUtils.Cooldown(0f, 0.5f, out finished));
        Assert.False(finished);
    }

    [Theory]
    [InlineData("text", false)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void Result_HasResult_OnlyWithoutMessage(string? message, bool expected)
    {
        // The value is true in every case, so only the message decides; an empty one counts as no
        // message.
        Assert.Equal(expected, Result<bool>.Create(true, message).HasResult);
    }
}
