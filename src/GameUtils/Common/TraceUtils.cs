using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>A physics line cast that hands back a component of what it struck.</summary>
public static class TraceUtils
{
    /// <summary>The component on the struck transform (triggers ignored), or none.</summary>
    public static T? TraceComponent<T>(Vector3 start, Vector3 end, int layerMask, out RaycastHit raycastHit) where T : class =>
        Physics.Linecast(start, end, out raycastHit, layerMask, QueryTriggerInteraction.Ignore)
            ? raycastHit.transform?.GetComponent<T>()
            : null;

    /// <summary>The component on the struck transform or its descendants (triggers as the global setting says), or none.</summary>
    public static T? TraceComponentInChildren<T>(Vector3 start, Vector3 end, int layerMask, out RaycastHit raycastHit) where T : class =>
        Physics.Linecast(start, end, out raycastHit, layerMask, QueryTriggerInteraction.UseGlobal)
            ? raycastHit.transform?.GetComponentInChildren<T>()
            : null;

    /// <summary>The component on the struck transform or its ancestors (triggers ignored), or none.</summary>
    public static T? TraceComponentInParent<T>(Vector3 start, Vector3 end, int layerMask, out RaycastHit raycastHit) where T : class =>
        Physics.Linecast(start, end, out raycastHit, layerMask, QueryTriggerInteraction.Ignore)
            ? raycastHit.transform?.GetComponentInParent<T>()
            : null;
}
