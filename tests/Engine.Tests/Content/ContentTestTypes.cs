using System.Numerics;

namespace Quarry.Engine.Tests.Content;

public enum CritterKind
{
    Deer,
    Boar,
    Bear,
}

[Serializable]
public sealed class CritterMove
{
    public float walkSpeed = 1f;
    public float runSpeed = 5f;
    public Transform? target;
}

/// <summary>An animal-like component with the kinds of fields content sets.</summary>
public sealed class Critter : Behaviour
{
    public float health = 100f;
    public CritterKind kind;
    public Transform? aimPoint;
    public HitZone? head;
    public GameObject? spawn;
    public CritterMove move = new();
    public CritterMove walk = new();
    public List<Vector3> waypoints = new();
    public Transform[] lookouts = [];
    public Color tint = Color.white;
    public LayerMask mask;
    public CritterTable? table;
    [SerializeField] private int _lives = 1;

    public int Lives => _lives;

    public int AwakeCount { get; private set; }

    protected override void Awake() => AwakeCount++;
}

public sealed class HitZone : Component
{
    public string zone = string.Empty;
    public float damageMult = 1f;
    public Critter? owner;
}

public sealed class HuntPlan : Component
{
    public int count;
    public Transform? escape;
    public List<Critter> critters = new();
}

[Serializable]
public sealed class CritterRow
{
    public CritterKind kind;
    public int reward;
    public Quaternion facing = Quaternion.Identity;
}

/// <summary>A data asset: a table that content files hold on their own.</summary>
[Serializable]
public sealed class CritterTable
{
    public string title = string.Empty;
    public List<CritterRow> rows = new();
    public Dictionary<string, float> odds = new();
    public Color banner;
    public Rect area;
}

/// <summary>A type with a JSON form of its own: "min..max".</summary>
public readonly record struct Span(float Min, float Max);

public sealed class Spawner : Component
{
    public Span delay;
    public Span[] waves = [];
}

/// <summary>Something an importer makes from a file.</summary>
public sealed class FakeClip
{
    public string path = string.Empty;
}

public sealed class FakeSprite
{
    public string path = string.Empty;
}

/// <summary>Needs a hit zone beside it, which content may list after it.</summary>
[RequireComponent(typeof(HitZone))]
public sealed class Armour : Behaviour
{
    public float thickness;
}

public sealed class Badge : Component
{
    public global::Quarry.Engine.UI.Sprite? icon;
}
