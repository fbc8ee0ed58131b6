using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.UI;

/// <summary>Icon sprites by the naming convention Icons/[section/][group/]UI_id, where the group is the id's part before its first "_".</summary>
public static class UIIcons
{
    public static string GetIconVisualFolder(string visualId, string? section)
    {
        var folder = string.IsNullOrEmpty(section) ? "Icons" : "Icons/" + section;
        if (!string.IsNullOrEmpty(visualId))
        {
            var parts = visualId.Split('_', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2) folder += "/" + parts[0];
        }
        return folder;
    }

    public static string GetIconPath(string visualId, string? section) => GetIconVisualFolder(visualId, section) + "/UI_" + visualId;

    /// <summary>The icon, or the work-in-progress icon (logged) when it cannot be loaded.</summary>
    public static Sprite? Icon(string? resourceId, string? section = null)
    {
        if (string.IsNullOrEmpty(resourceId)) return null;
        var path = GetIconPath(resourceId, section);
        try
        {
            var sprite = Resources.Load<Sprite>(path);
            if (sprite is not null) return sprite;
            Debug.LogError("Can't load Texture2D  " + path);
        }
        catch (ContentException)
        {
            Debug.LogError("Can't load Texture2D  for  " + path);
        }
        return UIStyles.WIPIcon();
    }
}
