using System.Numerics;
using Quarry.Engine;

/// <summary>A crosshair whose lines (its direct children) move outward along their own right direction as it spreads.</summary>
public class UICrosshair : UIElement
{
    public sealed class CrosshairElement
    {
        public Transform? lineTransform;
        public Vector3 startPos;
    }

    public float maxOffset = 100f;

    private readonly List<CrosshairElement> _elements = new();

    protected override void Start()
    {
        _elements.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            _elements.Add(new CrosshairElement { lineTransform = child, startPos = child.position });
        }
    }

    /// <summary>0 puts every line back where it started, 1 spreads them by <see cref="maxOffset"/>.</summary>
    public void SetOffset(float range01)
    {
        foreach (var e in _elements)
            if (e.lineTransform is not null && e.lineTransform)
                e.lineTransform.position = e.startPos + e.lineTransform.right * (maxOffset * range01);
    }
}
