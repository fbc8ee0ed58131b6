namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>
/// Runs every child each update until none is in progress, then fails when any child failed, else succeeds.
/// A child that has finished is not updated again (see <see cref="ParallelSelector"/>).
/// </summary>
public class ParallelSequence : BTNode
{
    protected override void InnerUpdate()
    {
        if (Count == 0 || _children is null)
        {
            Fail();
            return;
        }
        if (ParallelRun.UpdateAll(_children, out _, out var anyFail)) return;
        if (anyFail) Fail();
        else Success();
    }
}
