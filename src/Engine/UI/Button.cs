using Quarry.Engine.EventSystems;

namespace Quarry.Engine.UI;

/// <summary>
/// Raises <see cref="onClick"/> when pressed and released on it (no drag between) while interactable:
/// its own <see cref="interactable"/> flag and every <see cref="CanvasGroup"/> above it. Pointers reach it
/// through a raycast-target graphic on it or below it.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Button : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic that shows the button (informational; hosts and screens may tint it).</summary>
    public Graphic? targetGraphic;

    public UIEvent onClick { get; } = new();

    /// <summary>Held down by a pointer now.</summary>
    public bool isPressed { get; private set; }

    /// <summary>A pointer is over it now.</summary>
    public bool isHighlighted { get; private set; }

    /// <summary>Whether presses count: enabled, the flag on, and no canvas group above turning interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Clicks from code, as a pointer would (only while interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public void OnPointerDown(PointerEventData eventData) => isPressed = IsInteractable();

    public void OnPointerUp(PointerEventData eventData) => isPressed = false;

    public void OnPointerEnter(PointerEventData eventData) => isHighlighted = true;

    public void OnPointerExit(PointerEventData eventData) => isHighlighted = false;

    protected override void OnDisable()
    {
        isPressed = false;
        isHighlighted = false;
    }
}
