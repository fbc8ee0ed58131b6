using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Destroys an object (its own by default) after <see cref="destroyDelay"/> seconds.</summary>
public class DestroyAction : ActivatorAction
{
    public Transform? destroyObject;
    public float destroyDelay;

    protected override void Awake()
    {
        if (destroyObject is null) destroyObject = transform;
    }

    protected override void InternalActivate()
    {
        if (Exists(destroyObject)) Destroy(destroyObject!.gameObject, destroyDelay);
    }
}

/// <summary>Lets go of objects: first the children of <see cref="dropChildrenList"/>, then <see cref="detachList"/>, all keeping their world placement.</summary>
public class DetachAction : ActivatorAction
{
    public Transform[] detachList = [];
    public Transform[] dropChildrenList = [];

    protected override void InternalActivate()
    {
        foreach (var t in dropChildrenList)
        {
            if (!Exists(t)) continue;
            while (t.childCount > 0) t.GetChild(0).SetParent(null, true);
        }
        foreach (var t in detachList)
            if (Exists(t)) t.SetParent(null, true);
    }
}

/// <summary>Creates each template at this object's position and rotation, without a parent.</summary>
public class InstantiateAction : ActivatorAction
{
    public GameObject[] instantiateList = [];

    protected override void InternalActivate()
    {
        foreach (var template in instantiateList)
            if (template is not null) Instantiate(template, transform.position, transform.rotation);
    }
}

/// <summary>Hides, shows, disables and enables parts, in that order.</summary>
public class PartsActivationAction : ActivatorAction
{
    public Behaviour[] enableComponents = [];
    public Behaviour[] disableComponents = [];
    public GameObject[] enableObjects = [];
    public GameObject[] disableObjects = [];

    protected override void InternalActivate()
    {
        foreach (var go in disableObjects) if (Exists(go)) go.SetActive(false);
        foreach (var go in enableObjects) if (Exists(go)) go.SetActive(true);
        foreach (var c in disableComponents) if (Exists(c)) c.enabled = false;
        foreach (var c in enableComponents) if (Exists(c)) c.enabled = true;
    }
}

/// <summary>An action that traces a line from <see cref="hitStart"/> to <see cref="hitEnd"/> against <see cref="hitMask"/>, ignoring triggers.</summary>
public abstract class RayTraceAction : ActivatorAction
{
    public LayerMask hitMask = Physics.DefaultRaycastLayers;
    public Transform? hitStart;
    public Transform? hitEnd;
    public bool teleportToHitPoint;

    /// <summary>The hit, with <paramref name="root"/> moved to its point first when <see cref="teleportToHitPoint"/>.</summary>
    protected bool Trace(Transform? root, out RaycastHit hit)
    {
        hit = default;
        if (hitStart is null || hitEnd is null || root is null) return false;
        if (!Physics.Linecast(hitStart.position, hitEnd.position, out hit, hitMask, QueryTriggerInteraction.Ignore)) return false;
        if (teleportToHitPoint) root.position = hit.point;
        return true;
    }
}

/// <summary>On a hit sticks <see cref="attachRoot"/> to what it struck, moved to the hit point first with <see cref="RayTraceAction.teleportToHitPoint"/>.</summary>
public class RayAttachAction : RayTraceAction
{
    public Transform? attachRoot;

    protected override void Awake()
    {
        if (attachRoot is null) attachRoot = transform;
    }

    protected override void InternalActivate()
    {
        if (!Trace(attachRoot, out var hit)) return;
        var onto = hit.collider!.transform;
        if (onto.IsChildOf(attachRoot!)) return; // it struck itself: nothing to stick to
        attachRoot!.SetParent(onto, true);
    }
}

/// <summary>On a hit takes the struck object's topmost ancestor under <see cref="grabRootTransform"/>.</summary>
public class RayGrabAction : RayTraceAction
{
    public Transform? grabRootTransform;

    protected override void Awake()
    {
        if (grabRootTransform is null) grabRootTransform = transform;
    }

    protected override void InternalActivate()
    {
        if (!Trace(grabRootTransform, out var hit)) return;
        var top = hit.collider!.transform.root;
        if (grabRootTransform!.IsChildOf(top)) return; // grabbing its own hierarchy would make a loop
        top.SetParent(grabRootTransform, true);
    }
}
