/*
 * Markers enter the list in two ways: Start collects those already below this object, and
 * AddMarker clones a template. Both go through Register, which hands over the canvas and limit
 * rectangle the marker needs for its placement. Lookups and removals then work on that list alone,
 * so it has to match the scene.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Creates markers from one template per kind, keeps them in a list and finds them by id.</summary>
public class UIMarkersController : Behaviour
{
    public Canvas? targetCanvas;
    public Transform? rootTransform;
    public List<UIMarker> markerTemplates = new();
    public RectTransform? limitOnScreenRect;

    private readonly List<UIMarker> _uiMarkers = new();

    public IReadOnlyList<UIMarker> Markers => _uiMarkers;

    protected override void Start()
    {
        foreach (var m in GetComponentsInChildren<UIMarker>()) Register(m);
    }

    private void Register(UIMarker marker)
    {
        marker.Setup(targetCanvas, limitOnScreenRect);
        _uiMarkers.Add(marker);
    }

    public T? AddMarker<T>() where T : UIMarker
    {
        T? template = null;
        foreach (var t in markerTemplates)
        {
            // The first live template with a T component wins, so list order decides when several
            // match.
            if (t && t.GetComponent<T>() is { } found)
            {
                template = found;
                break;
            }
        }
        if (template is null)
        {
            Debug.LogError("No marker template is defined for " + typeof(T).Name);
            return null;
        }
        var go = Instantiate(template.gameObject, rootTransform ? rootTransform : transform);
        go.SetActive(true);
        var marker = go.GetComponent<T>()!;
        Register(marker);
        return marker;
    }

    public T? AddOrGet<T>(string id) where T : UIMarker
    {
        var existing = Find<T>(id);
        if (existing is not null) return existing;
        var marker = AddMarker<T>();
        if (marker is not null) marker.id = id;
        return marker;
    }

    public T? Find<T>(string id) where T : UIMarker
    {
        // Type and id must both match; an id held only by another marker type yields null, and
        // AddOrGet then creates a second marker with that id.
        foreach (var m in _uiMarkers)
            if (m is T t && m.id == id) return t;
        return null;
    }

    public void ForEach<T>(Action<T> action) where T : UIMarker
    {
        // The action must not add or remove markers, since changing the list during the foreach
        // throws.
        foreach (var m in _uiMarkers)
            if (m is T t) action(t);
    }

    public void RemoveAll<T>(Predicate<T> predicate) where T : UIMarker
    {
        // Runs backwards because RemoveAt shifts later entries down: removing index 2 of 4 moves
        // entry 3, already checked, into its place.
        for (var i = _uiMarkers.Count - 1; i >= 0; i--)
        {
            if (_uiMarkers[i] is not T t || !predicate(t)) continue;
            t.Remove();
            _uiMarkers.RemoveAt(i);
        }
    }

    public void Clear()
    {
        for (var i = transform.childCount - 1; i >= 0; i--) Destroy(transform.GetChild(i).gameObject);
        _uiMarkers.Clear();
    }
}
