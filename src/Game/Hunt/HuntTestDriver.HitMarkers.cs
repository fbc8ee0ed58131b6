using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;
using Color = Quarry.Engine.Color;

/// <summary>
/// Hit markers: each tooltip the hunt anchors in the world (the hit type of a shot, "HEAD SHOT" …) is drawn
/// where the shot landed as an X of small squares with the text above it, riding the struck part while the
/// animal and the camera move and fading out after <see cref="hitMarkerSeconds"/> of real time. The tooltips arrive through
/// the hunt's services; a UI that draws them itself replaces the stand-in and these markers stay away.
/// </summary>
public partial class HuntTestDriver
{
    public float hitMarkerSeconds = 1.6f;
    public Color hitMarkerColor = new(1f, 0.93f, 0.55f);
    public Color headShotColor = new(1f, 0.42f, 0.3f);

    private sealed class HitMarker
    {
        public required RectTransform Root;
        public required Text Label;
        public required List<Image> Marks;
        public Vector3 World;
        public Transform? Follow;
        public float Born;
        public Color Color;
    }

    private readonly List<HitMarker> _markers = new();
    private StandInHuntServices? _tooltipSource;

    /// <summary>Markers on screen now (text, world point), oldest first.</summary>
    public IEnumerable<(string Text, Vector3 World, bool Visible)> HitMarkers =>
        _markers.Select(m => (m.Label.text, m.World, m.Root.gameObject.activeSelf));

    private void HookHitMarkers()
    {
        if (HuntServices.Current is not StandInHuntServices s || ReferenceEquals(s, _tooltipSource)) return;
        UnhookHitMarkers();
        s.WorldTooltipShown += ShowHitMarker;
        _tooltipSource = s;
    }

    private void UnhookHitMarkers()
    {
        if (_tooltipSource is not null) _tooltipSource.WorldTooltipShown -= ShowHitMarker;
        _tooltipSource = null;
    }

    protected override void OnDestroy() => UnhookHitMarkers();

    private void ShowHitMarker(string text, Vector3 world)
    {
        if (_canvas is null) return;
        var root = Rect("HitMarker", _canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(360f, 120f));
        // The text arrives translated, so the head shot is told by its translated text.
        var color = text == HitInfo.HitText(HitInfo.HitType.Head).Lcz() ? headShotColor : hitMarkerColor;
        var marks = new List<Image>();
        foreach (var dir in new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(-1, -1) })
        {
            foreach (var d in new[] { 9f, 15f })
            {
                var shade = Img("Shade", root.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(7f, 7f), new Color(0f, 0f, 0f, 0.5f));
                shade.rectTransform.anchoredPosition = dir * d;
                var mark = Img("Mark", root.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(4f, 4f), color);
                mark.rectTransform.anchoredPosition = dir * d;
                marks.Add(shade);
                marks.Add(mark);
            }
        }
        var label = Label("Text", root.transform, 40f, TextAnchor.MiddleCenter, color);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        label.rectTransform.anchorMax = new Vector2(1f, 1f);
        label.rectTransform.sizeDelta = Vector2.Zero;
        label.rectTransform.anchoredPosition = new Vector2(0f, 40f);
        label.text = text;
        // The gun leaves a marker on the struck part: ride it, so the text stays on a falling or running animal.
        var struck = _gun ? _gun!.LastHitPos : null;
        var follow = struck is not null && struck && Vector3.Distance(struck.position, world) < 1.5f ? struck : null;
        _markers.Add(new HitMarker { Root = root, Label = label, Marks = marks, World = follow?.position ?? world, Follow = follow, Born = Time.unscaledTime, Color = color });
        UpdateHitMarkers();
    }

    private void UpdateHitMarkers()
    {
        HookHitMarkers();
        var cam = Camera.main;
        for (var i = _markers.Count - 1; i >= 0; i--)
        {
            var m = _markers[i];
            var age = Time.unscaledTime - m.Born;
            if (age > hitMarkerSeconds || !m.Root)
            {
                if (m.Root) Destroy(m.Root.gameObject);
                _markers.RemoveAt(i);
                continue;
            }
            if (m.Follow is not null && m.Follow) m.World = m.Follow.position;
            var screen = cam is null ? new Vector3(-1f, -1f, -1f) : cam.WorldToScreenPoint(m.World);
            var visible = screen.Z > 0f && _canvas is not null;
            SetActive(m.Root.gameObject, visible);
            if (!visible) continue;
            m.Root.anchoredPosition = _canvas!.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y));
            var fade = Mathf.Clamp01((hitMarkerSeconds - age) / 0.4f);
            m.Label.color = m.Color with { a = fade };
            m.Label.rectTransform.anchoredPosition = new Vector2(0f, 40f + 18f * age);
            for (var k = 0; k < m.Marks.Count; k++)
            {
                var img = m.Marks[k];
                var c = img.color;
                img.color = c with { a = (k % 2 == 0 ? 0.5f : 1f) * fade };
            }
        }
    }
}
