using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Names the objects that hear the animator state events of this object and its descendants.</summary>
public class AnimEventsReceiver : Behaviour
{
    public Transform[] receivers = [];
}
