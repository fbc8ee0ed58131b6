using System.Numerics;
using Quarry.Engine;

/// <summary>
/// Stand-in for the UI, sound and resource manager until those parts of the game provide the hunt's
/// calls. It logs and records what it is asked, and loads templates from <see cref="templates"/>
/// (code-built ones) or the content resources.
/// </summary>
public class StandInHuntServices : IHuntServices
{
    /// <summary>Templates by id that take precedence over the content resources.</summary>
    public readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public readonly List<string> tooltips = new();
    public readonly List<string> sounds = new();
    public readonly List<Vector3> keyMarkers = new();

    public readonly List<(string Text, Vector3 WorldPos)> worldTooltips = new();

    /// <summary>Whether <see cref="worldTooltips"/> keeps what it is told (the game's own services only pass it on).</summary>
    protected virtual bool Records => true;

    /// <summary>Raised for each tooltip anchored in the world; the hunt's HUD draws them until the UI's tooltips take over.</summary>
    public event Action<string, Vector3>? WorldTooltipShown;

    public virtual void ShowToolTip(string text)
    {
        tooltips.Add(text);
        Debug.Log("Tooltip: " + text);
    }

    public virtual void ShowToolTip(string text, Vector3 worldPos)
    {
        ShowToolTip(text);
        if (Records) worldTooltips.Add((text, worldPos));
        WorldTooltipShown?.Invoke(text, worldPos);
    }

    public virtual void PlaySound2D(string soundName, float volume) => sounds.Add(soundName);

    private AudioSource? _voice;

    /// <summary>Plays a clip without position through one 2D source of the scene.</summary>
    public virtual void PlayClip2D(AudioClip? clip, float volume)
    {
        if (clip is null) return;
        sounds.Add(clip.name);
        if (!_voice)
        {
            var go = new GameObject("HuntSound2D");
            _voice = go.AddComponent<AudioSource>();
            _voice.playOnAwake = false;
            _voice.spatialBlend = 0f;
        }
        _voice!.PlayOneShot(clip, volume);
    }

    public virtual Task Delay(float seconds) => Frame.Delay(seconds);

    public virtual void SpawnKeyMarker(Vector3 worldPos) => keyMarkers.Add(worldPos);

    public virtual T? InstanceById<T>(string id) where T : class
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (!templates.TryGetValue(id, out var template))
        {
            try
            {
                template = Resources.Load<GameObject>(id)!;
            }
            catch (Quarry.Engine.Content.ContentException e)
            {
                // A broken file is reported with its path and reason; the game goes on without it.
                Debug.LogError(e.Message);
                return null;
            }
        }
        if (template is null)
        {
            Debug.LogError("Unknown: [" + id + "] not found in resources");
            return null;
        }
        return EngineObject.Instantiate(template).GetComponent<T>();
    }
}
