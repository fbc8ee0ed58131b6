using Quarry.Engine;

namespace Quarry.Desktop.Demo;

/// <summary>
/// Puts the object on the active terrain at its x/z when it wakes (plus <see cref="height"/>), so content
/// can place animals and cameras without knowing the ground's height there.
/// </summary>
public sealed class StandOnTerrain : Behaviour
{
    public float height;

    protected override void Awake() => Snap();

    protected override void Start() => Snap();

    private void Snap()
    {
        var terrain = Terrain.activeTerrain;
        if (terrain is null) return;
        var p = transform.position;
        p.Y = terrain.SampleHeight(p) + height;
        transform.position = p;
    }
}
