using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;
using Quillon.GameUtils.Misc;

/// <summary>Pins its UI rectangle every frame over a fixed world point as the main camera sees it.</summary>
public class UIFollowWorldPoint : Behaviour
{
    public Vector3 point;

    private RectTransform? _rect;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void LateUpdate() => _rect?.SnapToWorldPos(point, false);
}
