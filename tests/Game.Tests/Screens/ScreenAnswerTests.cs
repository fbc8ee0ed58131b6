/*
 * Exercises ScreenAnswer without a host, since it needs no frames. Answer stores or delivers a
 * value, Wait hands out a task for it, and NewPass separates one showing from the next.
 */
namespace Quarry.Game.Tests.Screens;

/// <summary>The one-answer-per-wait rule every awaited screen follows.</summary>
public sealed class ScreenAnswerTests
{
    [Fact]
    public void AnswerBeforeTheWait_IsKept_LaterOnesIgnored_NewShowingForgetsIt()
    {
        var a = new ScreenAnswer<int>();
        Assert.True(a.Answer(1));
        Assert.False(a.Answer(2));
        Assert.Equal(1, a.Wait().GetAwaiter().GetResult());

        a.Answer(3);
        // Drops the stored 3, so the wait below must stay open until 4 arrives.
        a.NewPass();
        var fresh = a.Wait();
        Assert.False(fresh.IsCompleted);
        a.Answer(4);
        Assert.Equal(4, fresh.GetAwaiter().GetResult());
    }

    [Fact]
    public void WaitOfAnEarlierShowing_IsNeverCompletedByALaterAnswer()
    {
        var a = new ScreenAnswer<int>();
        var old = a.Wait();
        a.NewPass();
        a.Answer(5);
        // The old task stays pending for good, so code still awaiting an earlier showing does not
        // resume with a later result.
        Assert.False(old.IsCompleted);
        Assert.Equal(5, a.Wait().GetAwaiter().GetResult());
    }

    [Fact]
    public void SecondWaitWithoutANewShowing_WaitsForANewAnswer()
    {
        var a = new ScreenAnswer<int>();
        var first = a.Wait();
        a.Answer(1);
        Assert.True(first.IsCompleted);
        var second = a.Wait();
        Assert.False(second.IsCompleted);
        a.Answer(2);
        Assert.Equal(2, second.GetAwaiter().GetResult());
    }
}
