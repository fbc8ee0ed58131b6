using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// A top-down map widget: tracked world objects appear as icons on the map picture (world x → map x,
/// world z → map y), follow their objects every frame and go when their objects go.
/// </summary>
public class MiniMap : UIElement
{
    [Serializable]
    public sealed class MarkerType
    {
        public string TypeName = "";
        public Image? MarkerIcon;
    }

    public sealed class MiniMapMarker
    {
        public Transform? Target;
        public Image? Icon;
    }

    public Image? MapImage;
    public float Scale = 1f;
    public Vector2 Offset;
    public List<MarkerType> MarkerTypes = new();

    private readonly List<MiniMapMarker> _miniMapMarkers = new();

    public IReadOnlyList<MiniMapMarker> Markers => _miniMapMarkers;

    protected override void Start()
    {
        if (MapImage is null) Debug.LogError("[MiniMap]: Can't find MapImage!");
    }

    public void SetMapData(Sprite? image, float scale, Vector2 offset)
    {
        Clear();
        if (MapImage is not null) MapImage.sprite = image;
        Scale = scale;
        Offset = offset;
    }

    /// <summary>An icon of the named type for <paramref name="target"/>; nothing for a type no entry names.</summary>
    public void SetMarker(Transform target, string type)
    {
        if (MapImage is null) return;
        MarkerType? entry = null;
        foreach (var m in MarkerTypes)
            if (string.Equals(m.TypeName, type, StringComparison.Ordinal))
            {
                entry = m;
                break;
            }
        if (entry?.MarkerIcon is null) return;
        var icon = Instantiate(entry.MarkerIcon.gameObject, MapImage.transform);
        icon.SetActive(true);
        var marker = new MiniMapMarker { Target = target, Icon = icon.GetComponent<Image>() };
        Place(marker);
        _miniMapMarkers.Add(marker);
    }

    public void Clear()
    {
        foreach (var m in _miniMapMarkers)
            if (m.Icon is not null && m.Icon) Destroy(m.Icon.gameObject);
        _miniMapMarkers.Clear();
    }

    protected override void Update()
    {
        for (var i = _miniMapMarkers.Count - 1; i >= 0; i--)
        {
            var m = _miniMapMarkers[i];
            if (m.Target is not null && m.Target && m.Icon is not null && m.Icon)
            {
                Place(m);
                continue;
            }
            if (m.Icon is not null && m.Icon) Destroy(m.Icon.gameObject);
            _miniMapMarkers.RemoveAt(i);
        }
    }

    private void Place(MiniMapMarker m)
    {
        var p = m.Target!.position;
        m.Icon!.transform.localPosition = new Vector3(p.X * Scale + Offset.X, p.Z * Scale + Offset.Y, 0f);
    }
}
