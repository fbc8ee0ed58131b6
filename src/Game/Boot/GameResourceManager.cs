using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.UI;

/// <summary>
/// The game's look-ups of content by identifier. An identifier is a resource path under the content
/// root, used as it is. Nothing here throws for missing or broken content: the miss is logged with the
/// caller's name and the caller gets null.
/// </summary>
public static class GameResourceManager
{
    /// <summary>The object template at <paramref name="id"/>, or null (logged as "{sourceCall}: [{id}] not found in resources").</summary>
    public static GameObject? PrefabById(string id, string sourceCall) => ResourceById<GameObject>(id, sourceCall);

    /// <summary>The resource path of an identifier: the identifier itself.</summary>
    public static string PathById(string id) => id;

    /// <summary>The resource of type <typeparamref name="T"/> at <see cref="PathById"/>, or null (logged).</summary>
    public static T? ResourceById<T>(string id, string sourceCall) where T : class
    {
        var path = PathById(id);
        T? resource;
        try
        {
            resource = string.IsNullOrEmpty(path) ? null : Resources.Load<T>(path);
        }
        catch (ContentException e)
        {
            // A broken file names itself and its fault; to the caller it is as good as missing.
            Debug.LogError(e.Message);
            resource = null;
        }
        if (resource is null)
            Debug.LogError(sourceCall + ": [" + path + "] not found in resources");
        return resource;
    }

    /// <summary>
    /// Creates an instance of the template at <paramref name="id"/> in the current scene and returns its
    /// <typeparamref name="T"/>; null for an empty id (not logged), a missing template (logged) or a template
    /// without a <typeparamref name="T"/>.
    /// </summary>
    public static T? InstanceById<T>(string id) where T : class
    {
        if (string.IsNullOrEmpty(id)) return null;
        var template = PrefabById(id, "Unknown");
        if (template is null) return null;
        var instance = EngineObject.Instantiate(template);
        return instance.GetComponent<T>();
    }

    /// <summary>The icon sprite of a content or gun identifier, from "UI/Icons/{id}".</summary>
    public static Sprite? Icon(string id) => ResourceById<Sprite>("UI/Icons/" + id, "Load_Icon");
}
