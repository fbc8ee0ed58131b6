using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>
/// Flies toward <see cref="targetTransform"/> (or the point <see cref="target"/>) at <see cref="speed"/>; within one
/// step of it, lets go of <see cref="detachList"/>, creates <see cref="instantiateList"/> where it is and removes itself.
/// </summary>
public class TargetFlight : BaseFlight
{
    public float speed = 50f;
    public Transform[] detachList = [];
    public GameObject[] instantiateList = [];
    public Vector3 target;
    public Transform? targetTransform;

    protected override void Update()
    {
        var t = flightTransform!;
        var goal = targetTransform is not null && Exists(targetTransform) ? targetTransform.position : target;
        var step = speed * Time.deltaTime;
        var to = goal - t.position;
        var dist = to.Length();
        if (dist > step)
        {
            t.position += to / dist * step;
            return;
        }
        foreach (var d in detachList)
            if (Exists(d)) d.SetParent(null, true);
        foreach (var template in instantiateList)
            if (template is not null) Instantiate(template, t.position, t.rotation);
        Destroy(gameObject);
        enabled = false;
    }
}
