using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>
/// Sends named messages from an animator state: on enter, on exit, and as its normalised time passes each
/// time event (again every loop with <see cref="wrapTime"/>). Messages go to the animator's object, or with
/// <see cref="findEventsReceiver"/> to the receivers of the nearest <see cref="AnimEventsReceiver"/> above it.
/// </summary>
public class AnimNodeEvent : StateMachineBehaviour
{
    [Serializable]
    public sealed class EventSetup
    {
        public string eventName = string.Empty;
        public string eventParam = string.Empty;
    }

    [Serializable]
    public sealed class TimeEvents
    {
        public EventSetup setup = new();
        public float time;
    }

    public EventSetup enterEvent = new();
    public EventSetup exitEvent = new();
    public TimeEvents[] timeEvents = [];
    public bool wrapTime = true;
    public bool broadcast;
    public bool findEventsReceiver;

    private float _lastUpdateTime;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _lastUpdateTime = 0f;
        Send(animator, enterEvent);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Send(animator, exitEvent);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var t = stateInfo.normalizedTime;
        if (wrapTime) t %= 1f;
        foreach (var e in timeEvents)
            if (e is not null && _lastUpdateTime < e.time && e.time <= t) Send(animator, e.setup);
        _lastUpdateTime = t;
    }

    private void Send(Animator animator, EventSetup? e)
    {
        if (e is null || string.IsNullOrEmpty(e.eventName)) return;
        if (findEventsReceiver)
        {
            var receiver = animator.GetComponentInParent<AnimEventsReceiver>();
            if (receiver is not null)
            {
                foreach (var target in receiver.receivers) Deliver(target, e);
                return;
            }
        }
        Deliver(animator.transform, e);
    }

    private void Deliver(Transform? target, EventSetup e)
    {
        if (target is null || !EngineObject.Exists(target)) return;
        object? arg = string.IsNullOrEmpty(e.eventParam) ? null : e.eventParam;
        if (broadcast) target.gameObject.BroadcastMessage(e.eventName, arg, SendMessageOptions.DontRequireReceiver);
        else target.gameObject.SendMessage(e.eventName, arg, SendMessageOptions.DontRequireReceiver);
    }
}
