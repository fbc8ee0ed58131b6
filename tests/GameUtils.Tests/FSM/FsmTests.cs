/*
 * Tests the state machines by recording node calls in order. JournalNode writes its calls into one
 * list shared by the nodes of a TestFsm, so a test can compare the exact sequence of checks,
 * exits, enters and updates across states. A test usually starts the machine, clears the journal
 * to drop the first enter, sets a node's next state and then runs an update. The headless host
 * captures the log, where a switch to a state without a node shows up as an error. RestrictedFsm
 * is tested with plain nodes and callbacks instead of the journal.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.FSM;

namespace Quarry.GameUtils.Tests.FSM;

public enum TestStates
{
    Init = 0,
    Idle = 1,
    Walk = 2,
    Dead = 3,
}

/// <summary>A node that writes every call into the machine's journal and leaves when told to.</summary>
public sealed class JournalNode : FsmNode<TestStates, List<string>>
{
    public string label = "";
    /// <summary>
    /// The state this node asks for at its next check; null leaves the decision to the base class.
    /// </summary>
    public TestStates? next;

    public override void OnEnter(TestStates from)
    {
        base.OnEnter(from);
        target.Add(label + ".Enter(" + from + ")");
    }

    public override void OnExit(TestStates to)
    {
        base.OnExit(to);
        target.Add(label + ".Exit(" + to + ")");
    }

    /// <summary>
    /// The base check runs even when next is set, but next wins over its answer. Every poll is
    /// journalled, so a test can also see that no check took place.
    /// </summary>
    public override TestStates? CheckTransition()
    {
        var b = base.CheckTransition();
        target.Add(label + ".Check");
        return next ?? b;
    }

    protected override void UpdateState(float dt)
    {
        base.UpdateState(dt);
        target.Add(label + ".Update(" + dt + ")");
    }
}

/// <summary>
/// Gives the machine its key comparison and one journal for its nodes. States not passed to the
/// constructor have no node, which is how the tests produce a missing one.
/// </summary>
public sealed class TestFsm : SelfCheckFsm<TestStates, JournalNode>
{
    /// <summary>
    /// Field initializers run before the constructor body, so the list exists when the constructor
    /// hands it to the nodes.
    /// </summary>
    public readonly List<string> Journal = new();

    public TestFsm(params TestStates[] withNodes)
    {
        foreach (var s in withNodes) SetNode(s, Node(s));
    }

    /// <summary>
    /// Returns the registered node or builds a fresh one without registering it; only SetNode puts
    /// it into the machine.
    /// </summary>
    public JournalNode Node(TestStates s) => Nodes.TryGetValue(s, out var n) ? n : new JournalNode { label = s.ToString(), target = Journal };

    public override bool Equals(TestStates key1, TestStates key2) => key1 == key2;
}

public sealed class FsmTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Start_WithNode_EntersFromItselfWithoutExitOrUpdate()
    {
        var fsm = new TestFsm(TestStates.Idle, TestStates.Walk);
        fsm.Start(TestStates.Idle);
        // On the first start there is no earlier state, so the node is told that it comes from
        // itself.
        Assert.Equal(["Idle.Enter(Idle)"], fsm.Journal);
        Assert.Same(fsm.Nodes[TestStates.Idle], fsm.SelectedNodeObj);

        // The machine is already running, so a second Start is ignored: no switch and no further
        // journal entry.
        fsm.Start(TestStates.Walk);
        Assert.Equal(TestStates.Idle, fsm.SelectedNode);
        Assert.Single(fsm.Journal);
    }

    [Fact]
    public void Start_MissingNode_LogsErrorAndCanStartLater()
    {
        var fsm = new TestFsm(TestStates.Idle);
        fsm.Start(TestStates.Walk);
        Assert.True(_host.Capture.Contains("FSM[" + typeof(TestFsm).FullName + "] switch to empty node [Walk]", LogLevel.Error));
        Assert.Null(fsm.SelectedNodeObj);
        // The failed start still records the wanted state; only the node object is missing. That
        // missing object is what lets the later Start go through.
        Assert.Equal(TestStates.Walk, fsm.SelectedNode);

        fsm.Start(TestStates.Idle);
        Assert.Equal(["Idle.Enter(Idle)"], fsm.Journal);
    }

    [Fact]
    public void Update_MissingNode_LogsOnEveryUpdate()
    {
        var fsm = new TestFsm(TestStates.Idle);
        fsm.Start(TestStates.Dead);
        fsm.Update(0.1f);
        fsm.Update(0.1f);
        // One error comes from Start and one from each of the two updates, as the machine looks
        // for the node again every time.
        Assert.Equal(3, _host.Capture.Count("switch to empty node [Dead]", LogLevel.Error));
        Assert.Empty(fsm.Journal);
    }

    [Fact]
    public void Update_CheckReturnsOtherState_TransitsThenUpdatesNewNodeSameFrame()
    {
        var fsm = new TestFsm(TestStates.Idle, TestStates.Walk);
        fsm.Start(TestStates.Idle);
        fsm.Journal.Clear();
        // Idle asks for Walk, so one update checks and exits Idle, enters Walk and updates Walk
        // with the same dt. Walk.Check is absent from the journal: there is at most one transition
        // per update.
        fsm.Nodes[TestStates.Idle].next = TestStates.Walk;
        fsm.Nodes[TestStates.Walk].next = TestStates.Dead; // would leave again, but only next update

        fsm.Update(0.5f);

        Assert.Equal(["Idle.Check", "Idle.Exit(Walk)", "Walk.Enter(Idle)", "Walk.Update(0.5)"], fsm.Journal);
        Assert.Equal(TestStates.Walk, fsm.SelectedNode);
    }

    [Fact]
    public void Update_CheckReturnsOwnState_NoExitOrEnterButUpdate()
    {
        var fsm = new TestFsm(TestStates.Idle);
        fsm.Start(TestStates.Idle);
        fsm.Journal.Clear();
        // Naming the current state means staying, so the node is updated without leaving and
        // entering again.
        fsm.Nodes[TestStates.Idle].next = TestStates.Idle;
        fsm.Update(1f);
        Assert.Equal(["Idle.Check", "Idle.Update(1)"], fsm.Journal);
    }

    [Fact]
    public void Update_ChecksOff_OnlyUpdatesCurrentNode()
    {
        var fsm = new TestFsm(TestStates.Idle, TestStates.Walk);
        fsm.Start(TestStates.Idle);
        fsm.Journal.Clear();
        fsm.Nodes[TestStates.Idle].next = TestStates.Walk;
        // With the flag off the node isn't even polled, so its wish for Walk goes unseen.
        fsm.checkTransitions = false;
        fsm.Update(1f);
        Assert.Equal(["Idle.Update(1)"], fsm.Journal);
    }

    /// <summary>
    /// A forced move to the current state is a restart: the node exits to itself and enters from
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "Idle.Exit(Idle)", "Idle.Enter(Idle)" })]
    public void TransitToNode_CurrentState_HappensOnlyWhenForced(bool force, string[] expected)
    {
        var fsm = new TestFsm(TestStates.Idle);
        fsm.Start(TestStates.Idle);
        fsm.Journal.Clear();
        fsm.TransitToNode(TestStates.Idle, force);
        Assert.Equal(expected, fsm.Journal);
    }

    [Fact]
    public void Force_SwitchesWithoutExitOrEnter()
    {
        var fsm = new TestFsm(TestStates.Idle, TestStates.Dead);
        fsm.Start(TestStates.Idle);
        fsm.Journal.Clear();
        // Force skips both callbacks, so setup or cleanup done in OnEnter and OnExit does not
        // happen on this path.
        fsm.Force(TestStates.Dead);
        Assert.Equal(TestStates.Dead, fsm.SelectedNode);
        Assert.Same(fsm.Nodes[TestStates.Dead], fsm.SelectedNodeObj);
        Assert.Empty(fsm.Journal);
    }

    [Fact]
    public void SetNode_Null_KeepsEarlierNode_AndReplacementTakesOverOnNextUpdate()
    {
        var fsm = new TestFsm(TestStates.Idle);
        var idle = fsm.Nodes[TestStates.Idle];
        // Passing null does not remove a node; the registered one stays.
        fsm.SetNode(TestStates.Idle, null);
        Assert.Same(idle, fsm.Nodes[TestStates.Idle]);

        fsm.Start(TestStates.Idle);
        var replacement = new JournalNode { label = "New", target = fsm.Journal };
        // The new node takes over while its state is already selected, so it is checked and
        // updated on the next update without ever getting an OnEnter.
        fsm.SetNode(TestStates.Idle, replacement);
        fsm.Journal.Clear();
        fsm.Update(1f);
        Assert.Equal(["New.Check", "New.Update(1)"], fsm.Journal);
    }

    private sealed class Restricted : RestrictedFsm<TestStates, FsmNode<TestStates>>
    {
        public override bool Equals(TestStates key1, TestStates key2) => key1 == key2;
    }

    [Fact]
    public void RestrictedFsm_NodeRefuses_MovesOnlyWhenForced()
    {
        var fsm = new Restricted();
        // Collects the states that were left, because onEnter receives the state the machine comes
        // from.
        var entered = new List<TestStates>();
        // The rule sits on the node being left and judges the target, so Idle refuses Dead but
        // lets Walk through.
        fsm.SetNode(TestStates.Idle, new FsmNode<TestStates> { isAllowed = t => t != TestStates.Dead });
        fsm.SetNode(TestStates.Walk, new FsmNode<TestStates> { onEnter = entered.Add });
        fsm.SetNode(TestStates.Dead, new FsmNode<TestStates> { onEnter = entered.Add });
        fsm.Start(TestStates.Idle);

        // The refusal is silent: the machine stays in Idle and Dead's onEnter does not run.
        fsm.TransitToNode(TestStates.Dead, false);
        Assert.Equal(TestStates.Idle, fsm.SelectedNode);
        fsm.TransitToNode(TestStates.Walk, false);
        Assert.Equal(TestStates.Walk, fsm.SelectedNode);
        fsm.TransitToNode(TestStates.Dead, true);
        // Idle was recorded on entering Walk, and Walk on the forced entry into Dead.
        Assert.Equal([TestStates.Idle, TestStates.Walk], entered);
    }
}
