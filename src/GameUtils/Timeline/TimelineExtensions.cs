using System.Collections;
using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>Reading a mixer's inputs: their clip behaviours and weights.</summary>
public static class TimelineExtensions
{
    public static T? InputBehaviour<T>(this Playable playable, int index) where T : class => playable.GetInput(index)?.GetBehaviour<T>();

    /// <summary>
    /// (behaviour, weight) of every input in index order; inputs of another kind give a null behaviour. Lazy: the
    /// input count is read when the walk starts. A value sequence, so a mixer's <c>foreach</c> allocates nothing.
    /// </summary>
    public static InputSequence<T> InputBehaviours<T>(this Playable playable) where T : class => new(playable);

    public readonly struct InputSequence<T>(Playable playable) : IEnumerable<(T? behaviour, float weight)> where T : class
    {
        public Enumerator GetEnumerator() => new(playable);

        IEnumerator<(T? behaviour, float weight)> IEnumerable<(T? behaviour, float weight)>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator(Playable playable) : IEnumerator<(T? behaviour, float weight)>
        {
            private int _index = -1;
            private int _count = -1;

            public (T? behaviour, float weight) Current => (playable.InputBehaviour<T>(_index), playable.GetInputWeight(_index));

            object IEnumerator.Current => Current;

            public bool MoveNext()
            {
                if (_count < 0) _count = playable.GetInputCount();
                return ++_index < _count;
            }

            public void Reset() => _index = -1;

            public void Dispose()
            {
            }
        }
    }
}
