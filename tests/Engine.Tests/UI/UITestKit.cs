using System.Numerics;
using Quarry.Engine.EventSystems;
using Quarry.Engine.UI;

namespace Quarry.Engine.Tests.UI;

/// <summary>Small builders for canvases and rectangles, and a handler that writes down the pointer events it gets.</summary>
internal static class UITestKit
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0.5f)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A centred box of <paramref name="size"/> at <paramref name="position"/> (canvas units from the parent's centre) with a plain image.</summary>
    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>Screen point (pixels) of a canvas point given in canvas units from the bottom-left.</summary>
    public static Vector2 Screen(Canvas canvas, Vector2 canvasPoint) => canvas.CanvasToScreenPoint(canvasPoint);

    public static List<UIDrawCommand> Images(UIDrawList list)
    {
        var result = new List<UIDrawCommand>();
        foreach (var c in list.Commands)
            if (c.kind == UIDrawKind.Image) result.Add(c);
        return result;
    }
}

/// <summary>Records pointer events as "name.Event" lines in a shared journal.</summary>
internal sealed class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public static readonly List<string> Journal = new();

    public PointerEventData? last;

    private void Note(string e, PointerEventData d)
    {
        Journal.Add(name + "." + e);
        last = d;
    }

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);

    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);

    /// <summary>The journal lines for events other than enter and exit.</summary>
    public static List<string> Presses()
    {
        var r = new List<string>();
        foreach (var line in Journal)
            if (!line.EndsWith(".Enter", StringComparison.Ordinal) && !line.EndsWith(".Exit", StringComparison.Ordinal)) r.Add(line);
        return r;
    }
}
