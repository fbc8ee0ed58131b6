/*
 * Copies a template under its own transform and hands the copy its text, motion and lifetime
 * through UIFloatingText.Setup, after which the copy moves and removes itself.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Spawns floating texts from its template at world positions.</summary>
public class UIFloatingTextSpawner : Behaviour
{
    static UIFloatingTextSpawner() => World.RegisterStaticReset(static () => Instance = null);

    public static UIFloatingTextSpawner? Instance { get; private set; }

    public GameObject? floatingText;
    public Canvas? canvas;

    protected override void Awake()
    {
        Instance = this;
        // A canvas assigned beforehand wins over the parent search.
        canvas ??= GetComponentInParent<Canvas>(true);
    }

    public UIFloatingText? SpawnText(string text, Vector3 startPos, Vector3 flyDir) => SpawnText(text, startPos, flyDir, Color.white, 1f, 1f);

    public UIFloatingText? SpawnText(string text, Vector3 startPos, Vector3 flyDir, Color color, float ttl, float scale)
    {
        if (floatingText is null) return null;
        var go = Instantiate(floatingText, transform);
        // Lets the template itself stay inactive in the scene.
        go.SetActive(true);
        var ft = go.GetComponent<UIFloatingText>();
        // Until Setup runs, the copy's life is infinite and it would not expire.
        ft?.Setup(text, canvas, startPos, flyDir, color, ttl, scale);
        return ft;
    }
}
