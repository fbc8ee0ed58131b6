using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>Reading a mixer's inputs: their clip behaviours and weights.</summary>
public static class TimelineExtensions
{
    public static T? InputBehaviour<T>(this Playable playable, int index) where T : class => playable.GetInput(index)?.GetBehaviour<T>();

    /// <summary>(behaviour, weight) of every input in index order; inputs of another kind give a null behaviour. The input count is read when the walk starts.</summary>
    public static IEnumerable<(T? behaviour, float weight)> InputBehaviours<T>(this Playable playable) where T : class
    {
        var count = playable.GetInputCount();
        for (var i = 0; i < count; i++) yield return (playable.InputBehaviour<T>(i), playable.GetInputWeight(i));
    }
}
