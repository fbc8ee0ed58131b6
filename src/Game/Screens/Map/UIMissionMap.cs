/*
 * Collects the mission points below it and keeps one of them selected. A click or SetProgress
 * leads to SetCurrentPoint, which swaps the highlight, starts the marker's glide and the scroll,
 * then tells the pointSelected listeners. Init must run before SetProgress, since it fills the
 * point list. Both movements are async loops that nobody awaits; starting a new one makes the
 * older one of its kind stop at its next step.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The scrolling chain of mission points: selects the next point, glides the position marker to the
/// selected one and scrolls it to the middle of the view.
/// </summary>
public class UIMissionMap : UIElement
{
    private const float StepTime = 1f / 30f;

    public RectTransform? viewTransform;
    public RectTransform? contentTransform;
    public Color activePointColor = Color.cyan;
    public RectTransform? currentPositionMarker;
    public float markerTransitionTime = 1f;

    public Action<int>? pointClicked;
    public Action<UIMissionPoint>? pointSelected;

    private List<UIMissionPoint> _points = new();
    /// <summary>
    /// The number of the latest scroll. A running loop compares it with its own number and quits
    /// once they differ, so two scrolls can't pull at the content together; _markerRoutine does the
    /// same for the marker.
    /// </summary>
    private int _scrollRoutine;
    private int _markerRoutine;
    private int _maxAvailIdx;
    private UIMissionPoint? _currentPoint;

    public UIMissionPoint? SelectedPoint => _currentPoint;

    public IReadOnlyList<UIMissionPoint> Points => _points;

    public override void Init()
    {
        // A second pass would subscribe the click handler again and report each click twice.
        if (IsInited) return;
        base.Init();
        _points = new List<UIMissionPoint>(GetComponentsInChildren<UIMissionPoint>(true));
        foreach (var p in _points) p.onClicked += OnPointClicked;
    }

    public void OnPointClicked(UIMissionPoint point)
    {
        pointClicked?.Invoke(point.missionIdx);
        SetCurrentPoint(point);
    }

    public void SetProgress(int idx, int unlockedIdx)
    {
        // One mission past idx is open: with idx 4, points 0 to 5 become active and 5 is selected.
        // If no point has that index, next stays null and the old selection remains.
        _maxAvailIdx = idx + 1;
        UIMissionPoint? next = null;
        foreach (var p in _points)
        {
            var m = p.missionIdx;
            p.SetActive(m <= _maxAvailIdx, m > unlockedIdx);
            if (m == _maxAvailIdx) next = p;
        }
        SetCurrentPoint(next);
    }

    public void SetCurrentPoint(UIMissionPoint? point)
    {
        if (point is null || point.missionIdx > _maxAvailIdx) return;
        _currentPoint?.MarkCurrent(false);
        _currentPoint = point;
        point.MarkCurrent(true);
        MoveMarker(point.transform);
        ScrollToTransform(point.transform);
        pointSelected?.Invoke(point);
    }

    /// <summary>Scrolls so that <paramref name="target"/> ends at the vertical origin of the view.</summary>
    public void ScrollToTransform(Transform? target)
    {
        if (target is null || viewTransform is null || contentTransform is null) return;
        _scrollRoutine++;
        Canvas.ForceUpdateCanvases();
        var view = viewTransform.transform;
        var content = view.InverseTransformPoint(contentTransform.transform.position);
        var at = view.InverseTransformPoint(target.position);
        // With the content at 200 and the target at 350 in view space, the content goes to −150,
        // which brings the target to 0.
        ScrollToValue(new Vector2(0f, content.Y - at.Y));
    }

    public void ScrollToValue(Vector2 pos) => ScrollRoutine(pos, ++_scrollRoutine).Forget();

    private async Task ScrollRoutine(Vector2 pos, int routine)
    {
        const int steps = 30;
        const float damping = 5f;
        var content = contentTransform;
        if (content is null) return;
        var target = new Vector3(pos, 0f);
        for (var i = 0; i <= steps; i++)
        {
            if (routine != _scrollRoutine || !content) return;
            var lp = content.transform.localPosition;
            // Each pass covers a fifth of the remaining way; after 31 passes about 0.1 % is left,
            // which the final assignment closes.
            content.transform.localPosition = lp + (target - lp) / damping;
            await Frame.DelayRealtime(StepTime);
        }
        if (routine != _scrollRoutine || !content) return;
        content.transform.localPosition = target;
        Canvas.ForceUpdateCanvases();
    }

    public void MoveMarker(Transform to) => MoveMarker(currentPositionMarker?.transform.parent, to);

    public void MoveMarker(Transform? from, Transform to) => MarkerRoutine(from, to, ++_markerRoutine).Forget();

    private async Task MarkerRoutine(Transform? from, Transform to, int routine)
    {
        var marker = currentPositionMarker?.transform;
        if (marker is null) return;
        var steps = (int)(markerTransitionTime / StepTime);
        var start = from?.position ?? marker.position;
        for (var i = 0; i < steps; i++)
        {
            if (routine != _markerRoutine || !marker || !to) return;
            // The start is read anew on each step because scrolling can move it during the glide.
            marker.position = Vector3.Lerp(from is not null && from ? from.position : start, to.position, i / (float)steps);
            await Frame.DelayRealtime(StepTime);
        }
        if (routine != _markerRoutine || !marker || !to) return;
        marker.position = to.position;
        // With the point as its parent, the marker scrolls along with it, and the next MoveMarker
        // finds its starting point there.
        marker.SetParent(to, true);
        marker.localScale = Vector3.One;
    }
}
