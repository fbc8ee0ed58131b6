/*
 * Pins down when behaviour tree nodes finish and with which verdict, by updating small trees a
 * known number of times. Run steps the host and then updates the node, so time-based nodes see the
 * clock move by 0.1 seconds per update and ten updates make one second. Scripted leaves supply
 * verdicts after a set number of updates and show by their counter whether a parent reached them.
 * A node keeps its state between calls to Run, so successive calls continue the same pass until
 * Reset.
 */
using System.Collections;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.Common.BehaviourTree;
using Timeout = Quillon.GameUtils.Common.BehaviourTree.Timeout;
using Delay = Quillon.GameUtils.Common.BehaviourTree.Delay;
using S = Quillon.GameUtils.Common.BehaviourTree.BTNode.State;

namespace Quarry.GameUtils.Tests.BehaviourTree;

/// <summary>The status rules of every node, with the frame's scaled time from a headless world (60 frames a second).</summary>
public sealed class BehaviourTreeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>A leaf that reports a fixed verdict after a number of updates and counts its updates.</summary>
    private sealed class Scripted(S verdict, int updatesToFinish = 1) : LeafBtNode
    {
        /// <summary>
        /// Stays at 0 when a parent never gets to this leaf, which is how the tests prove that
        /// later siblings were skipped.
        /// </summary>
        public int Updates;

        protected override void InnerUpdate()
        {
            // The count goes up before the comparison, so a value of 1 finishes in the first
            // update. Until then neither verdict is reported and the leaf stays in progress.
            if (++Updates >= updatesToFinish)
            {
                if (verdict == S.Success) Success();
                else if (verdict == S.Fail) Fail();
            }
        }

        public override void Reset()
        {
            base.Reset();
            // Without this a second pass would finish at once, because the count would already
            // have reached its limit.
            Updates = 0;
        }
    }

    /// <summary>
    /// The host steps first, so the node's update sees the new frame's time. Returns the state
    /// after the last update, not the first verdict reached.
    /// </summary>
    private S Run(BTNode node, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            node.Update();
        }
        return node.state;
    }

    public static TheoryData<string, S> EmptyComposites => new()
    {
        { nameof(Sequence), S.Success },
        { nameof(Selector), S.Fail },
        { nameof(ParallelSelector), S.Fail },
        { nameof(ParallelSequence), S.Fail },
        { nameof(Root), S.Fail },
        { nameof(Timeout), S.Fail },
        { nameof(Probably), S.Fail },
    };

    [Theory]
    [MemberData(nameof(EmptyComposites))]
    public void EmptyNode_FinishesOnFirstUpdate(string kind, S expected)
    {
        // One update takes 0.1 seconds, far less than the five given to Timeout, so its failure
        // comes from the missing child and not from the clock.
        BTNode node = kind switch
        {
            nameof(Sequence) => new Sequence(),
            nameof(Selector) => new Selector(),
            nameof(ParallelSelector) => new ParallelSelector(),
            nameof(ParallelSequence) => new ParallelSequence(),
            nameof(Root) => new Root(),
            nameof(Timeout) => new Timeout(5),
            _ => new Probably(1),
        };
        Assert.Equal(expected, Run(node, 1));
    }

    [Fact]
    public void Sequence_RunsOneChildPerUpdate_AndFailsWithTheFirstFailure()
    {
        var seq = new Sequence { new Delay(0), new Delay(0), new Delay(0) };
        Assert.Equal(S.InProgress, Run(seq, 2));
        Assert.Equal(S.Success, Run(seq, 1));

        var third = new Scripted(S.Success);
        var failing = new Sequence { new Scripted(S.Success), new Scripted(S.Fail), third };
        // The failure falls in the second update; the third shows that a failed sequence neither
        // changes its verdict nor moves on to the next child.
        Assert.Equal(S.Fail, Run(failing, 3));
        Assert.Equal(0, third.Updates);
    }

    [Fact]
    public void Selector_TriesTheNextChildOnTheNextUpdate_AndSucceedsWithTheFirstSuccess()
    {
        var last = new Scripted(S.Success);
        var sel = new Selector { new Scripted(S.Fail), new Scripted(S.Success), last };
        Assert.Equal(S.InProgress, Run(sel, 1));
        Assert.Equal(S.Success, Run(sel, 1));
        Assert.Equal(0, last.Updates);
        var allFail = new Selector { new Scripted(S.Fail), new Scripted(S.Fail) };
        Assert.Equal(S.Fail, Run(allFail, 2));
        sel.Reset();
        Assert.Equal(S.InProgress, sel.state);
        // Two updates are needed again, so after Reset the selector starts over from its failing
        // first child.
        Assert.Equal(S.Success, Run(sel, 2));
    }

    [Fact]
    public void ParallelPolicies_WaitForEveryChild()
    {
        var failsEarly = new ParallelSequence { new Scripted(S.Fail), new Scripted(S.Success, 3) };
        // The first child has failed in update 1, yet the verdict is held back until the second
        // finishes in update 3.
        Assert.Equal(S.InProgress, Run(failsEarly, 2));
        Assert.Equal(S.Fail, Run(failsEarly, 1));

        var selector = new ParallelSelector { new Scripted(S.Fail), new Scripted(S.Success, 3) };
        Assert.Equal(S.InProgress, Run(selector, 2));
        Assert.Equal(S.Success, Run(selector, 1));
        Assert.Equal(S.Fail, Run(new ParallelSelector { new Scripted(S.Fail), new Scripted(S.Fail, 2) }, 2));
    }

    [Fact]
    public void ParallelSequence_KeepsADecoratorsTimelyVerdict()
    {
        // The timed child succeeds at once; the parallel waits three seconds for the other one. The timeout
        // must not go on counting after it has finished and turn the success into a failure.
        var timed = new Timeout(1) { new Delay(0) };
        var tree = new ParallelSequence { timed, new Delay(3) };
        // Delay(3) needs about 30 updates; 35 leave room for rounding in the summed time. The
        // timeout's one second passes long before that, around update 10.
        Assert.Equal(S.Success, Run(tree, 35));
        Assert.Equal(S.Success, timed.state);

        var flag = true;
        var gated = new Condition(() => flag) { new Delay(0) };
        var other = new ParallelSequence { gated, new Delay(0.5f) };
        Run(other, 1);
        // The gate closes after its child has succeeded in the first update but while the
        // half-second delay is still running, so a condition that was checked again would spoil
        // the result.
        flag = false;
        Assert.Equal(S.Success, Run(other, 10));
    }

    [Fact]
    public void Decorators_GateAndLimitTheirChild()
    {
        Assert.Equal(S.Fail, Run(new Timeout(1) { new Delay(2) }, 10));
        Assert.Equal(S.Success, Run(new Timeout(1) { new Delay(0.5f) }, 6));

        var open = true;
        var cond = new Condition(() => open) { new Delay(1) };
        Assert.Equal(S.InProgress, Run(cond, 2));
        // The condition is tested during the child's run as well: the one-second delay is only two
        // updates in when the gate closes, and the next update fails.
        open = false;
        Assert.Equal(S.Fail, Run(cond, 1));
        Assert.Equal(S.Fail, Run(new Condition(() => true), 1));

        var never = new Probably(0) { new Delay(0) };
        Assert.Equal(S.Fail, Run(never, 1));
        var chance = 0f;
        var drawn = new Probably(() => chance) { new Delay(0) };
        Assert.Equal(S.Fail, Run(drawn, 1));
        // The node reads the chance through the lambda, so the new value reaches the existing
        // node. A value above 1 rules out an unlucky draw, and Reset clears the earlier failure so
        // that it draws again.
        chance = 1.01f;
        drawn.Reset();
        Assert.Equal(S.Success, Run(drawn, 1));
    }

    [Fact]
    public void Root_RestartsItsSubtreeForever()
    {
        var leaf = new Scripted(S.Success, 2);
        var root = new Root { new Sequence { leaf } };
        // The leaf needs two updates per pass, so passes end at updates 2, 4 and 6, and the
        // seventh opens a new one.
        Run(root, 7);
        Assert.Equal(S.InProgress, root.state);
        Assert.Equal(1, leaf.Updates); // reset after its third success, then updated once more
    }

    [Fact]
    public void Perform_StepsTheActionAndRestartsItOnReset()
    {
        var steps = 0;
        IEnumerator Act()
        {
            steps++;
            yield return null;
            steps++;
            yield return null;
        }
        // Receives the method and not an enumerator, so a restart can call it for a fresh one. Two
        // yields take two updates, and the third finds the end and reports success; steps lies
        // outside the iterator and so grows from 2 to 4 over both passes.
        var perform = new Perform(Act);
        Assert.Equal(S.InProgress, Run(perform, 2));
        Assert.Equal(S.Success, Run(perform, 1));
        Assert.Equal(2, steps);
        perform.Reset();
        Assert.Equal(S.Success, Run(perform, 3));
        Assert.Equal(4, steps);
    }

    [Fact]
    public void AddingTooManyChildren_RaisesTheNamedError()
    {
        var t = new Timeout(1) { new Delay(1) };
        // The initializer above has already used the single place for a child through Add, so this
        // second Add must throw.
        Assert.Equal("Timeout: Child node already added", Assert.Throws<InvalidOperationException>(() => { t.Add(new Delay(1)); }).Message);
        Assert.Equal("Delay: Add child to leaf node not allowed", Assert.Throws<InvalidOperationException>(() => { new Delay(1).Add(new Delay(1)); }).Message);
        var seq = new Sequence();
        Assert.Empty(seq);
        // Removing a node that is not a child reports false and does not throw.
        Assert.False(seq.Remove(t));
        seq.Add(t);
        Assert.Equal([t], seq.ToArray());
    }
}
