using System.Numerics;
using Quarry.Engine;

/// <summary>A marker over a scene object; when the object is gone it keeps its last point and hides.</summary>
public class UITransformMarker : UIMarker
{
    public GameObject? targetTransform;

    public override Vector3 currentPos
    {
        get
        {
            if (!targetTransform) return base.currentPos;
            // Remember the point so a destroyed target leaves the marker where it was last seen.
            base.currentPos = targetTransform!.transform.position + offset;
            return base.currentPos;
        }
        set => base.currentPos = value;
    }

    public override bool IsVisible => targetTransform;
}
