namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>
/// Runs every child each update until none is in progress, then succeeds when any child succeeded. A child
/// that has finished is not updated again, so a decorator keeps the verdict it reached in time.
/// </summary>
public class ParallelSelector : BTNode
{
    protected override void InnerUpdate()
    {
        if (Count == 0 || _children is null)
        {
            Fail();
            return;
        }
        if (ParallelRun.UpdateAll(_children, out var anySuccess, out _)) return;
        if (anySuccess) Success();
        else Fail();
    }
}

internal static class ParallelRun
{
    /// <summary>Updates the children still in progress; true while any remains in progress.</summary>
    public static bool UpdateAll(List<BTNode> children, out bool anySuccess, out bool anyFail)
    {
        var running = false;
        anySuccess = anyFail = false;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.state == BTNode.State.InProgress) c.Update();
            switch (c.state)
            {
                case BTNode.State.InProgress: running = true; break;
                case BTNode.State.Success: anySuccess = true; break;
                default: anyFail = true; break;
            }
        }
        return running;
    }
}
