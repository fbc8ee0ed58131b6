using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.EventSystems;
using Quarry.Engine.UI;

/// <summary>
/// One numbered point of the mission map. Its mission index comes from where it sits: points fill rows,
/// the last row before the content's extra last child holds missions 0 to n − 1, and numbers grow upwards.
/// </summary>
public class UIMissionPoint : Behaviour, IPointerDownHandler
{
    public Image? point;
    public Text? text;
    /// <summary>0 for ordinary points; for a region's first point, the multiple of the catalogue's region price.</summary>
    public float unlockCostMult;
    public Color activeColor = Color.yellow;
    public float passiveColorAlpha = 0.7f;
    public Image? specialPointImage;

    public Action<UIMissionPoint>? onClicked;

    private float _fontSize;


    public int missionIdx => GetMissionIdx();

    /// <summary>The coins that open the region starting here (0 for ordinary points).</summary>
    public int unlockCost => (int)(unlockCostMult * (MissionsProgression.Instance?.regionUnlockPrice ?? 0));

    protected override void Awake()
    {
        point ??= GetComponentInChildren<Image>(true);
        text ??= GetComponentInChildren<Text>(true);
        if (text is not null)
        {
            text.text = ScreenText.Int(GetMissionIdx() + 1);
            _fontSize = text.fontSize;
        }
    }

    public int GetMissionIdx()
    {
        var row = transform.parent;
        var content = row?.parent;
        if (row is null || content is null) return 0;
        var s = transform.GetSiblingIndex();
        var n = row.childCount;
        var r = row.GetSiblingIndex();
        var c = content.childCount;
        return s + n * (c - r - 2);
    }

    public void OnPointerDown(PointerEventData eventData) => onClicked?.Invoke(this);

    /// <summary>An active point is full size; points beyond the player's progress are half size and faded.</summary>
    public void SetActive(bool active, bool keepSpecialImage)
    {
        if (point is not null)
        {
            point.GetComponent<UIParamAnimator>()?.ResetAll();
            var c = activeColor;
            point.color = active ? c : new Color(c.r, c.g, c.b, 0.5f);
            point.transform.localScale = Vector3.One * (active ? 1f : 0.5f);
        }
        // Labels keep their font size whatever the scale, so the number shrinks with its dot by its size.
        if (text is not null && _fontSize > 0) text.fontSize = active ? _fontSize : _fontSize * 0.5f;
        specialPointImage?.gameObject.SetActive(!(active && !keepSpecialImage));
    }

    public void MarkCurrent(bool mark)
    {
        foreach (var a in GetComponentsInChildren<UIParamAnimator>())
            if (mark) a.PlayAll(false);
            else a.ResetAll();
    }
}
