using System.Numerics;

/// <summary>A marker over a fixed world point (<see cref="pos"/> plus the offset).</summary>
public class UIMarkerBasic : UIMarker
{
    public Vector3 pos;

    public override Vector3 currentPos
    {
        get => pos + offset;
        set => pos = value;
    }

    /// <summary>Plays forward the animations of the icon's animator, if it has one.</summary>
    public void PlayAnim()
    {
        var animator = icon ? icon!.GetComponent<UIParamAnimator>() : null;
        animator?.PlayAll(false);
    }
}
