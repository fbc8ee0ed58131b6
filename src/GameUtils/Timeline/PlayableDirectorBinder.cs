/*
 * Puts a timeline asset on a director and points its outputs at scene objects, pairing them by the
 * output's stream name; it does not start the director.
 */
using Quarry.Engine;
using Quarry.Engine.Timeline;

namespace Quillon.GameUtils.Timeline;

/// <summary>Plays a timeline asset on a director with its tracks bound to scene objects by track name.</summary>
public sealed class PlayableDirectorBinder : Behaviour
{
    [Serializable]
    public sealed class Bind
    {
        public string track = string.Empty;
        public GameObject? trackObject;
    }

    public PlayableDirector? playableDirector;

    public Bind[] binds = [];

    protected override void Awake()
    {
        if (playableDirector is null) playableDirector = GetComponent<PlayableDirector>();
    }

    public void BindPlayableAsset(TimelineAsset asset)
    {
        // Looked up again so that binding also works before Awake has run.
        var director = playableDirector ??= GetComponent<PlayableDirector>();
        if (director is null) return;
        director.playableAsset = asset;
        foreach (var output in asset.outputs)
        {
            Bind? found = null;
            foreach (var b in binds)
            {
                // The first entry with the name wins and null entries are skipped; the comparison
                // is case-sensitive.
                if (b is not null && b.track == output.streamName)
                {
                    found = b;
                    break;
                }
            }
            if (found is null)
            {
                Debug.LogWarning("Track bind for [" + output.streamName + "] not found");
                continue;
            }
            // An entry without an object still counts as found and binds null, with no warning.
            director.SetGenericBinding(output.sourceObject, found.trackObject);
        }
    }
}
