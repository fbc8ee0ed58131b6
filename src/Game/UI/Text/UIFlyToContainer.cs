/*
 * Moves its object towards a target in game time, so a slowed game slows the flight. FlyTo sets
 * the timers, and Update counts them down, waits out the delay, then re-aims and moves each frame
 * until time runs out and the object is destroyed.
 */
using System.Numerics;
using Quarry.Engine;

/// <summary>Flies its object to a target on screen after a delay, following the target if it moves, and removes itself on arrival.</summary>
public class UIFlyToContainer : Behaviour
{
    public Transform? target;
    public float time = 1f;
    public float delayTime = 0.5f;

    private float _delayTimeRemain;
    private float _remainTime;
    private Vector3 _step;
    private bool _fly;

    public bool IsFlying => _fly;

    public void FlyTo(Transform targetContainer, float flyTime, float afterDelay)
    {
        target = targetContainer;
        time = flyTime;
        delayTime = afterDelay;
        _delayTimeRemain = afterDelay;
        // Covers the wait too: a flight of 1 s after 0.5 s starts at 1.5, leaving about 1 s once
        // the delay is over.
        _remainTime = flyTime + afterDelay;
        _fly = true;
        Aim();
    }

    private void Aim()
    {
        // The speed needed to cover the remaining distance in the remaining time; the check on
        // time avoids dividing by zero.
        if (target && _remainTime > 0f) _step = (target!.position - transform.position) / _remainTime;
    }

    protected override void Update()
    {
        if (!_fly) return;
        var dt = Time.deltaTime;
        _remainTime -= dt;
        if (_remainTime < 0f)
        {
            _fly = false;
            if (target) transform.position = target!.position;
            Destroy(gameObject);
            return;
        }
        if (_delayTimeRemain > 0f)
        {
            _delayTimeRemain -= dt;
            return;
        }
        if (_remainTime <= 0f)
        {
            if (target) transform.position = target!.position;
            return;
        }
        Aim();
        transform.position += _step * dt;
    }
}
