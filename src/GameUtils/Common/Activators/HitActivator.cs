using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>
/// Once activated, traces from <see cref="hitStart"/> to <see cref="hitEnd"/> every frame (a sphere sweep when
/// <see cref="traceSphereRadius"/> &gt; 0, else a line that ignores triggers) until it strikes something in
/// <see cref="hitMask"/>; then it may move <see cref="root"/> to the hit and stick it to what it struck, and fires.
/// </summary>
public class HitActivator : Activator
{
    public LayerMask hitMask = Physics.DefaultRaycastLayers;
    public Transform? hitStart;
    public Transform? hitEnd;
    public float traceSphereRadius;
    public bool teleportToHit;
    public Transform? root;
    public float teleportNormalOffset;
    public bool attachToHit;

    private bool _testing;

    protected override void Awake()
    {
        base.Awake();
        if (root is null) root = transform;
    }

    public override void Activate()
    {
        base.Activate();
        _testing = true;
    }

    protected override void Update()
    {
        if (!_testing || hitStart is null || hitEnd is null) return;
        if (!Trace(out var hit)) return;
        _testing = false;
        var r = root ?? transform;
        if (teleportToHit) r.position = hit.point + hit.normal * teleportNormalOffset;
        if (attachToHit && hit.collider is not null) r.SetParent(hit.collider.transform, true);
        OnAttackHit(hit);
        ActivateChildren();
    }

    private bool Trace(out RaycastHit hit)
    {
        var from = hitStart!.position;
        var to = hitEnd!.position;
        if (traceSphereRadius > 0f)
        {
            var d = to - from;
            var len = d.Length();
            return Physics.SphereCast(from, traceSphereRadius, d, out hit, len, hitMask);
        }
        return Physics.Linecast(from, to, out hit, hitMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>For activators that deal damage: what the trace struck.</summary>
    protected virtual void OnAttackHit(RaycastHit hitInfo)
    {
    }
}
