using Quarry.Engine;

namespace Quillon.GameUtils.Weapon.Damageable;

/// <summary>Swaps parts of an object when a destructible above or on it breaks.</summary>
public class DestructibleDeathListener : Behaviour
{
    public string requireEventParameter = string.Empty;
    public Transform[] disableOnDeath = [];
    public Transform[] enableOnDeath = [];
    public string[] disableChildrenWithTags = [];

    /// <summary>The message a breaking destructible sends, with its event's name.</summary>
    public void DestructibleDeath(string name)
    {
        if (!string.IsNullOrEmpty(requireEventParameter) && requireEventParameter != name) return;
        foreach (var t in disableOnDeath) if (Exists(t)) t.gameObject.SetActive(false);
        foreach (var t in enableOnDeath) if (Exists(t)) t.gameObject.SetActive(true);
        if (disableChildrenWithTags.Length == 0) return;
        foreach (var t in GetComponentsInChildren<Transform>())
            if (t.gameObject.activeSelf && Array.IndexOf(disableChildrenWithTags, t.gameObject.tag) >= 0) t.gameObject.SetActive(false);
    }
}
