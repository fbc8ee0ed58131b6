/*
 * Zooming only swaps the target viewpoint; LateUpdate then moves the rig's position toward it,
 * leaving rotation alone.
 */
using Quarry.Engine;

/// <summary>A small rig that glides between fixed viewpoints: 0 the normal view, 1 the close view.</summary>
public class CameraController : Behaviour
{
    public Transform[] view = [];
    public float transitionSpeed = 1f;
    public Transform? currentView;

    protected override void Start() => currentView = view.Length > 0 ? view[0] : null;

    /// <summary>
    /// Without a second viewpoint the current target stays.
    /// </summary>
    public void ZoomIn() => currentView = view.Length > 1 ? view[1] : currentView;

    public void ZoomOut() => currentView = view.Length > 0 ? view[0] : currentView;

    protected override void LateUpdate()
    {
        if (currentView is null) return;
        // Share of the remaining gap closed this frame: 0.02 s at speed 1 gives 2 %, so the glide
        // eases out; the clamp prevents overshoot on long frames.
        var k = Mathf.Clamp01(Time.deltaTime * transitionSpeed);
        transform.position += (currentView.position - transform.position) * k;
    }
}
