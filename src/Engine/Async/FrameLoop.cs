namespace Quarry.Engine;

/// <summary>Work that runs once per frame at a phase until it says it is done.</summary>
public interface IFrameLoopItem
{
    /// <summary>One frame's step; false takes the item out of the loop.</summary>
    bool MoveNext();
}

/// <summary>
/// Items polled once per frame at a frame phase (after the phase's continuations), for awaitables that
/// check a condition each frame without allocating a task per wait. An item added during a pass runs from
/// the next pass; one that throws is logged and dropped.
/// </summary>
public sealed class FrameLoop : IWorldService
{
    private readonly List<IFrameLoopItem>[] _items = [new(), new(), new()];
    private readonly List<IFrameLoopItem>[] _added = [new(), new(), new()];
    private World? _world;

    public int Count(FramePhase phase) => _items[(int)phase].Count + _added[(int)phase].Count;

    void IWorldService.Attach(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PostUpdate, () => Run(FramePhase.Update));
        world.AddSystem(SystemPhase.PostLateUpdate, () => Run(FramePhase.LateUpdate));
        world.AddSystem(SystemPhase.EndOfFrame, () => Run(FramePhase.EndOfFrame));
    }

    public void Add(FramePhase phase, IFrameLoopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _added[(int)phase].Add(item);
    }

    private void Run(FramePhase phase)
    {
        var items = _items[(int)phase];
        var added = _added[(int)phase];
        if (added.Count > 0)
        {
            items.AddRange(added);
            added.Clear();
        }
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool more;
            try
            {
                more = item.MoveNext();
            }
            catch (Exception e)
            {
                (_world?.Log ?? Log.Shared).Exception(e, "Frame loop item failed in " + phase);
                more = false;
            }
            if (more) items[kept++] = item;
        }
        items.RemoveRange(kept, items.Count - kept);
    }
}
