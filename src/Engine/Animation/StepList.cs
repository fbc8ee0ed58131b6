namespace Quarry.Engine;

/// <summary>Something a world service steps every frame; remembers its slot for O(1) removal.</summary>
internal interface IStepListMember
{
    int StepIndex { get; set; }
}

/// <summary>
/// The members a world service steps each frame. Adding and removing are O(1); a member removed while
/// the list is being walked (from a callback) leaves a hole that is compacted after the walk, and a
/// member added meanwhile is first stepped next frame.
/// </summary>
internal sealed class StepList<T> where T : class, IStepListMember
{
    private readonly List<T?> _items = new();
    private int _walking;
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(T item)
    {
        if (item.StepIndex >= 0) return;
        item.StepIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.StepIndex;
        if (i < 0) return;
        item.StepIndex = -1;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes++;
            return;
        }
        RemoveAt(i);
    }

    /// <summary>Starts a walk; returns how many slots to visit with <see cref="At"/>.</summary>
    public int BeginWalk()
    {
        _walking++;
        return _items.Count;
    }

    /// <summary>The member in slot <paramref name="i"/>, or null for a hole.</summary>
    public T? At(int i) => _items[i];

    public void EndWalk()
    {
        if (--_walking > 0 || _holes == 0) return;
        for (var i = _items.Count - 1; i >= 0; i--)
            if (_items[i] is null) RemoveAt(i);
        _holes = 0;
    }

    private void RemoveAt(int i)
    {
        var last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            if (moved is not null) moved.StepIndex = i;
        }
        _items.RemoveAt(last);
    }
}
