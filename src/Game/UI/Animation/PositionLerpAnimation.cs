/*
 * Closes a fixed share of the remaining gap each frame, from the start position OnEnable sets
 * until Update lands on the target.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Each time its object is enabled, slides its rectangle from <see cref="initialPos"/> to <see cref="finalPos"/>, easing out.</summary>
public class PositionLerpAnimation : Behaviour
{
    public Vector2 initialPos;
    public Vector2 finalPos;
    public float animationSpeed = 5f;
    public bool topbottomAnim;

    private RectTransform? rectTransform;

    protected override void OnEnable()
    {
        rectTransform = GetComponent<RectTransform>();
        if (rectTransform is null) return;
        if (topbottomAnim) initialPos.Y = MathF.Abs(initialPos.Y);
        rectTransform.anchoredPosition = initialPos;
    }

    protected override void Update()
    {
        if (rectTransform is null) return;
        var pos = rectTransform.anchoredPosition;
        if (Vector2.Distance(pos, finalPos) <= 0f) return;
        // At speed 5 a 0.02 s frame covers 10% of the gap; the cap at 1 keeps a long frame from
        // overshooting.
        var k = Math.Min(1f, Math.Max(0f, Time.deltaTime * animationSpeed));
        var next = pos + (finalPos - pos) * k;
        // Shrinking steps would only creep closer, so the last hundredth snaps and the check above
        // can stop the work.
        if (Vector2.Distance(next, finalPos) < 0.01f) next = finalPos;
        rectTransform.anchoredPosition = next;
    }
}
