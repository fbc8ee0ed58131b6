using System.Numerics;
using Quarry.Engine.EventSystems;

namespace Quarry.Engine.UI;

/// <summary>
/// The world's canvases: keeps their layout up to date, finds raycast targets for the event system and
/// builds the frame's <see cref="UIDrawList"/>. Every pass walks the canvases in drawing order —
/// by <see cref="Canvas.sortingOrder"/>, then each in hierarchy order — so drawing and hit testing agree.
/// Created with the first canvas; runs in the Input phase (layout, then pointer events) and in the
/// PostLateUpdate phase (layout, then the draw list). Nothing is allocated per frame in steady state.
/// </summary>
public sealed class UICanvasSystem : IWorldService
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<RaycastTarget> _targets = new();
    private World? _world;
    private int _registrations;
    private int _targetsFrame = -1;

    /// <summary>Measures text for layout; the desktop host replaces the headless approximation with its font.</summary>
    public ITextMeasurer textMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>This frame's drawing, built after <c>LateUpdate</c>.</summary>
    public UIDrawList drawList { get; } = new();

    /// <summary>The enabled canvases, in registration order.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.Input, OnInputPhase);
        world.AddSystem(SystemPhase.PostLateUpdate, OnPostLateUpdate);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas._registrationOrder = _registrations++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Brings every canvas's layout up to date now.</summary>
    public void UpdateLayout()
    {
        PrepareRoots();
        for (var i = 0; i < _roots.Count; i++) Walk(_roots[i], Pass.Layout);
    }

    /// <summary>Rebuilds <see cref="drawList"/> from the canvases as they are now.</summary>
    public void BuildDrawList()
    {
        PrepareRoots();
        drawList.Clear();
        for (var i = 0; i < _roots.Count; i++) Walk(_roots[i], Pass.Draw);
        drawList.BuiltFrame = _world?.Clock.frameCount ?? 0;
    }

    /// <summary>
    /// The top-most graphic under a screen point (pixels, origin bottom-left) that takes pointers:
    /// enabled, a raycast target, not under a canvas group that lets pointers through, inside every clip
    /// above it. Uses the targets gathered at the start of this frame's Input phase (or gathers them now),
    /// at their current placement; call <see cref="RefreshRaycastTargets"/> after adding, hiding or
    /// re-parenting things within the frame.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result)
    {
        EnsureTargets();
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            if (!Hits(_targets[i], screenPoint)) continue;
            var t = _targets[i];
            result = new RaycastResult(t.Graphic.gameObject, t.Graphic, screenPoint, _targets.Count - 1 - i, t.SortingOrder);
            return true;
        }
        result = default;
        return false;
    }

    /// <summary>Every graphic under the point that takes pointers, top-most first, appended to <paramref name="results"/>.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        EnsureTargets();
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            if (!Hits(_targets[i], screenPoint)) continue;
            var t = _targets[i];
            results.Add(new RaycastResult(t.Graphic.gameObject, t.Graphic, screenPoint, _targets.Count - 1 - i, t.SortingOrder));
        }
    }

    private static bool Hits(in RaycastTarget t, Vector2 screenPoint)
    {
        if (t.HasClip && !OnEdge(t.Clip, screenPoint)) return false;
        var g = t.Graphic;
        if (g.isDestroyed || !g.isActiveAndEnabled) return false;
        var canvasPoint = Canvas.ToCanvas(screenPoint, t.Origin, t.Scale);
        var local = Vector3.Transform(new Vector3(canvasPoint, 0f), t.Rect.transform.worldToLocalMatrix);
        var r = t.Rect.cachedRect;
        if (local.X < r.xMin || local.X > r.xMax || local.Y < r.yMin || local.Y > r.yMax) return false;
        return g.Raycast(canvasPoint);
    }

    /// <summary>Gathers the frame's raycast targets again (after the tree changed within the frame).</summary>
    public void RefreshRaycastTargets()
    {
        PrepareRoots();
        _targets.Clear();
        for (var i = 0; i < _roots.Count; i++) Walk(_roots[i], Pass.Raycast);
        _targetsFrame = _world?.Clock.frameCount ?? 0;
    }

    private void EnsureTargets()
    {
        if (_targetsFrame != (_world?.Clock.frameCount ?? 0)) RefreshRaycastTargets();
    }

    private void OnInputPhase()
    {
        RefreshRaycastTargets();
        _world?.Service<EventSystem>().Process();
    }

    private void OnPostLateUpdate() => BuildDrawList();

    /// <summary>Root canvases sorted by sorting order, ties by the order they were enabled (insertion sort: no allocation).</summary>
    private void PrepareRoots()
    {
        _roots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isDestroyed || !c.isActiveAndEnabled) continue;
            c.RefreshRoot();
            if (!c._isRoot && !c.overrideSorting) continue;
            var j = _roots.Count;
            _roots.Add(c);
            while (j > 0 && Before(c, _roots[j - 1]))
            {
                _roots[j] = _roots[j - 1];
                j--;
            }
            _roots[j] = c;
        }

        static bool Before(Canvas a, Canvas b) =>
            a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a._registrationOrder < b._registrationOrder);
    }

    private enum Pass
    {
        Layout,
        Raycast,
        Draw,
    }

    private struct WalkState
    {
        public Canvas Canvas;
        public float Scale;
        public Vector2 Origin;
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public Rect Clip;
        public int SortingOrder;
        public Canvas Start;
    }

    private void Walk(Canvas start, Pass pass)
    {
        var root = start._isRoot ? start : start.rootCanvas;
        root.CheckScreenSize();
        var state = new WalkState
        {
            Canvas = root,
            Scale = root.scaleFactor,
            Origin = root.pixelRect.position,
            Alpha = 1f,
            Blocks = true,
            SortingOrder = start.sortingOrder,
            Start = start,
        };
        if (root.clipsToPixelRect)
        {
            // A camera-space canvas shows only inside its camera's rectangle, and takes pointers only there.
            state.HasClip = true;
            state.Clip = root.pixelRect;
        }
        var pushed = false;
        if (pass == Pass.Draw && state.HasClip)
        {
            ref var push = ref drawList.Add(UIDrawKind.ClipPush);
            push.rect = state.Clip;
            pushed = true;
        }
        if (start != root) InheritFromAncestors(start, ref state);
        Visit(start.transform, state, pass);
        if (pushed)
        {
            if (drawList.LastKind == UIDrawKind.ClipPush) drawList.RemoveLast();
            else drawList.Add(UIDrawKind.ClipPop);
        }
    }

    /// <summary>A canvas sorted on its own still takes the groups and clips above it.</summary>
    private static void InheritFromAncestors(Canvas start, ref WalkState state)
    {
        var groupsDone = false;
        for (var t = start.transform.parent; t is not null; t = t.parent)
        {
            var rt = RectTransform.Find(t.gameObject);
            if (rt is null) continue;
            if (!groupsDone && rt._group is { } g && g.enabled && !g.isDestroyed)
            {
                state.Alpha *= g.alpha;
                state.Blocks &= g.blocksRaycasts;
                groupsDone = g.ignoreParentGroups;
            }
            var clips = rt._rectMask is { } rm && rm.enabled && !rm.isDestroyed || rt._mask is { } m && m.enabled && !m.isDestroyed;
            if (clips)
            {
                var own = Canvas.ToScreen(rt.GetWorldRect(), state.Origin, state.Scale);
                state.Clip = state.HasClip ? Intersect(state.Clip, own) : own;
                state.HasClip = true;
            }
            if (rt._canvasComponent == state.Canvas) break;
        }
    }

    private void Visit(Transform t, WalkState state, Pass pass)
    {
        var go = t.gameObject;
        if (!go._activeSelf) return;

        var rt = RectTransform.Find(go);
        if (rt?._canvasComponent is { } nested && nested != state.Start && nested.overrideSorting && nested.isActiveAndEnabled && !nested._isRoot) return;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        UIEffect? effect = null;
        var clips = false;
        var hideOwnGraphic = false;
        if (rt is not null)
        {
            if (rt._graphic is { } g && g.enabled && !g.isDestroyed) graphic = g;
            if (rt._group is { } cg && cg.enabled && !cg.isDestroyed) group = cg;
            if (rt._effect is { } e && e.enabled && !e.isDestroyed) effect = e;
            if (rt._rectMask is { } rm && rm.enabled && !rm.isDestroyed) clips = true;
            if (rt._mask is { } m && m.enabled && !m.isDestroyed)
            {
                clips = true;
                hideOwnGraphic = !m.showMaskGraphic;
            }
        }

        rt?.UpdateFromParent(state.Canvas);
        if (pass == Pass.Layout)
        {
            var layoutChildren = t._children;
            for (var i = 0; i < layoutChildren.Count; i++) Visit(layoutChildren[i], state, pass);
            return;
        }

        if (group is not null)
        {
            if (group.ignoreParentGroups)
            {
                state.Alpha = group.alpha;
                state.Blocks = group.blocksRaycasts;
            }
            else
            {
                state.Alpha *= group.alpha;
                state.Blocks &= group.blocksRaycasts;
            }
        }

        if (graphic is not null && rt is not null)
        {
            if (pass == Pass.Raycast)
            {
                if (graphic.raycastTarget && state.Blocks)
                    _targets.Add(new RaycastTarget(graphic, rt, state.Scale, state.Origin, state.HasClip, state.Clip, state.SortingOrder));
            }
            else if (state.Alpha > 0f && !hideOwnGraphic)
            {
                var visible = !state.HasClip || state.Clip.Overlaps(Canvas.ToScreen(rt.GetWorldRectCached(), state.Origin, state.Scale));
                if (visible)
                {
                    var ctx = new UIDrawContext(Mathf.Clamp01(state.Alpha), state.Scale, state.Origin, effect is null ? 0f : Mathf.Clamp01(effect.effectFactor), state.Canvas.referencePixelsPerUnit);
                    graphic.AppendDraw(drawList, ctx);
                }
            }
        }

        var pushed = false;
        if (clips && rt is not null)
        {
            var own = Canvas.ToScreen(rt.GetWorldRectCached(), state.Origin, state.Scale);
            state.Clip = state.HasClip ? Intersect(state.Clip, own) : own;
            state.HasClip = true;
            if (pass == Pass.Draw)
            {
                ref var push = ref drawList.Add(UIDrawKind.ClipPush);
                push.rect = state.Clip;
                pushed = true;
            }
        }

        var children = t._children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], state, pass);

        if (pushed)
        {
            // Nothing drawn inside: drop the empty pair.
            if (drawList.LastKind == UIDrawKind.ClipPush) drawList.RemoveLast();
            else drawList.Add(UIDrawKind.ClipPop);
        }
    }

    /// <summary>The screen rectangle (pixels, origin bottom-left) of a rectangle the walk has just laid out.</summary>
    internal static Rect ScreenRectCached(RectTransform rt, in UIDrawContext context) =>
        Canvas.ToScreen(rt.GetWorldRectCached(), context.Origin, context.Scale);

    /// <summary>Rotation, pivot and unrotated size of a graphic whose rectangle is turned on screen.</summary>
    internal static void SetPlacement(ref UIDrawCommand c, RectTransform rt, in UIDrawContext context)
    {
        var scale = context.Scale;
        var m = rt.transform.localToWorldMatrix;
        if (m.M12 == 0f && m.M21 == 0f) return;
        var r = rt.cachedRect;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        c.rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        c.pivot = Canvas.ToScreen(new Vector2(m.M41, m.M42), context.Origin, scale);
        c.size = new Vector2(r.width * sx, r.height * sy) * scale;
        c.pivotFraction = new Vector2(r.width != 0f ? -r.x / r.width : 0.5f, r.height != 0f ? -r.y / r.height : 0.5f);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    private static bool OnEdge(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    /// <summary>A graphic that takes pointers, with the scale and clip above it; its placement is read at the raycast.</summary>
    private readonly struct RaycastTarget
    {
        public RaycastTarget(Graphic graphic, RectTransform rect, float scale, Vector2 origin, bool hasClip, Rect clip, int sortingOrder)
        {
            Graphic = graphic;
            Rect = rect;
            Scale = scale;
            Origin = origin;
            HasClip = hasClip;
            Clip = clip;
            SortingOrder = sortingOrder;
        }

        public Graphic Graphic { get; }

        public RectTransform Rect { get; }

        public float Scale { get; }

        public Vector2 Origin { get; }

        public bool HasClip { get; }

        public Rect Clip { get; }

        public int SortingOrder { get; }
    }
}
