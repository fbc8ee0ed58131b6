/*
 * Builds the "demo" scene wholly in code. Register hands Build to the world's scene registry, and
 * Build creates the render settings, sun, terrain, scattered plants and rocks, camera, animals and
 * finally the canvas. The terrain comes before the camera and animals because their heights are
 * sampled from it. Each animal method gets a root standing on the ground from Animal, then hangs
 * shapes on it with Part and Legs, in local coordinates where y = 0 is the ground and +z is
 * forward.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Rendering;

namespace Quarry.Desktop.Demo;

/// <summary>
/// The scene the window opens with until the game's own flow exists: a meadow among wooded hills, a few
/// animals built from shapes, sun, fog and sky, and a small interface panel.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    public static readonly Color SkyTop = new(0.30f, 0.50f, 0.80f);
    public static readonly Color SkyHorizon = new(0.76f, 0.83f, 0.90f);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var settings = new GameObject("RenderSettings").AddComponent<RenderSettings>();
        settings.skyTopColor = SkyTop;
        settings.skyHorizonColor = SkyHorizon;
        // Fog takes the horizon's colour so that distant ground fades into the sky without a
        // visible edge.
        settings.fogColor = SkyHorizon;
        settings.fogDensity = 0.0062f;
        settings.ambientSkyColor = new Color(0.50f, 0.58f, 0.70f);
        settings.ambientGroundColor = new Color(0.28f, 0.26f, 0.20f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 0.85f;

        var terrainObject = new GameObject("Terrain");
        // Set all of the terrain's shape here, before the first SampleHeight below; a later change
        // could leave the camera and animals off the ground. The camera and the four animals stand
        // within 45 units of flatCenter, the farthest being the camera at 34.
        var field = terrainObject.AddComponent<Terrain>();
        field.size = new Vector3(256f, 70f, 256f);
        field.resolution = 129;
        field.seed = 3;
        field.frequency = 0.009f;
        field.flatCenter = new Vector2(128f, 90f);
        field.flatRadius = 45f;
        field.flatFalloff = 40f;
        field.flatStrength = 0.75f;
        var terrain = terrainObject.AddComponent<TerrainRenderer>();
        terrain.snowHeight = 52f;
        terrain.blend = 6f;

        // The camera and animals all lie within 62 units of the forest's centre, the clear radius
        // given here; the camera is the farthest at 56. Check that distance when moving any of
        // them.
        AddScatter(field, "Forest", 11, 420, new Vector3(128f, 0f, 112f), new Vector2(256, 210), 62f, Trees());
        AddScatter(field, "Rocks", 12, 60, new Vector3(128f, 0f, 128f), new Vector2(200, 200), 20f, Rocks());
        AddScatter(field, "Grass", 13, 500, new Vector3(128f, 0f, 110f), new Vector2(140, 120), 0f, Grass());

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var eye = new Vector3(128f, 0f, 56f);
        // The eye is lifted 3.2 units above the ground at its own x and z, so it follows changes
        // to the terrain's shape.
        eye.Y = field.SampleHeight(eye) + 3.2f;
        cameraObject.transform.position = eye;
        cameraObject.transform.rotation = Quat.Euler(3f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.1f;
        // Reaches past the whole terrain: its farthest corner is about 238 units from the eye
        // horizontally.
        camera.farClipPlane = 600f;

        Deer(field, "Deer1", new Vector3(124f, 0f, 78f), 25f);
        Deer(field, "Deer2", new Vector3(134f, 0f, 86f), -60f);
        Boar(field, "Boar", new Vector3(118f, 0f, 70f), 100f);
        Bear(field, "Bear", new Vector3(142f, 0f, 96f), -140f);

        DemoCanvas.Build();
    }

    private static void AddScatter(Terrain field, string name, int seed, int count, Vector3 centre, Vector2 area, float clear, List<ScatterKind> kinds)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        var s = go.AddComponent<Scatter>();
        s.seed = seed;
        s.count = count;
        s.area = area;
        s.clearRadius = clear;
        s.kinds = kinds;
        _ = field;
    }

    /// <summary>
    /// Parts overlap so no gap shows between them. The pine's trunk spans y 0 to 3, its lower cone
    /// 2 to 7 and its upper cone 5.2 to 8.8, so at scales 0.8 to 1.5 a pine is about 7 to 13 units
    /// tall.
    /// </summary>
    private static List<ScatterKind> Trees() =>
    [
        new ScatterKind
        {
            name = "Pine", weight = 3, minScale = 0.8f, maxScale = 1.5f, colorVariation = 0.3f,
            parts =
            [
                new ScatterPart { shape = PrimitiveShape.Cylinder, size = new(0.45f, 3f, 0.45f), offset = new(0, 1.5f, 0), color = new(0.36f, 0.25f, 0.16f) },
                new ScatterPart { shape = PrimitiveShape.Cone, size = new(3.4f, 5f, 3.4f), offset = new(0, 4.5f, 0), color = new(0.16f, 0.36f, 0.18f) },
                new ScatterPart { shape = PrimitiveShape.Cone, size = new(2.4f, 3.6f, 2.4f), offset = new(0, 7f, 0), color = new(0.18f, 0.40f, 0.20f) },
            ],
        },
        new ScatterKind
        {
            name = "Birch", weight = 1, minScale = 0.8f, maxScale = 1.3f, colorVariation = 0.25f,
            parts =
            [
                new ScatterPart { shape = PrimitiveShape.Cylinder, size = new(0.35f, 4f, 0.35f), offset = new(0, 2f, 0), color = new(0.85f, 0.84f, 0.80f) },
                new ScatterPart { shape = PrimitiveShape.Sphere, size = new(3.2f, 3.8f, 3.2f), offset = new(0, 5f, 0), color = new(0.38f, 0.56f, 0.22f) },
            ],
        },
    ];

    private static List<ScatterKind> Rocks() =>
    [
        new ScatterKind
        {
            // The sphere is 0.9 high and centred at 0.2, so its lowest 0.25 is sunk in the ground
            // and the rock doesn't seem to float on a slope.
            name = "Rock", minScale = 0.5f, maxScale = 2.2f, colorVariation = 0.2f,
            parts = [new ScatterPart { shape = PrimitiveShape.Sphere, size = new(1.6f, 0.9f, 1.2f), offset = new(0, 0.2f, 0), color = new(0.50f, 0.49f, 0.46f) }],
        },
    ];

    private static List<ScatterKind> Grass() =>
    [
        new ScatterKind
        {
            // Sunk a little as well: a cone 0.7 high centred at 0.3 starts 0.05 below the ground.
            name = "Tuft", minScale = 0.6f, maxScale = 1.2f, colorVariation = 0.35f,
            parts = [new ScatterPart { shape = PrimitiveShape.Cone, size = new(0.5f, 0.7f, 0.5f), offset = new(0, 0.3f, 0), color = new(0.42f, 0.58f, 0.24f) }],
        },
    ];

    /// <summary>
    /// Makes the empty root of an animal. The Y passed in is replaced by the ground's height at
    /// that x and z, and only yaw is applied, so the animal stays upright whatever the slope.
    /// </summary>
    private static GameObject Animal(Terrain field, string name, Vector3 at, float yaw)
    {
        var root = new GameObject(name);
        at.Y = field.SampleHeight(at);
        root.transform.position = at;
        root.transform.rotation = Quat.Euler(0f, yaw, 0f);
        return root;
    }

    /// <summary>
    /// Sets size, radius and height whatever the shape: callers give size for boxes and radius or
    /// height for the others, and the rest keep their defaults. Position and euler are relative to
    /// the parent, so a part moves and turns with its animal.
    /// </summary>
    private static ShapeRenderer Part(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Color color, Vector3? size = null, float radius = 0.5f, float height = 1f, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localEulerAngles = e;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.size = size ?? Vector3.One;
        r.radius = radius;
        r.height = height;
        r.color = color;
        return r;
    }

    /// <summary>
    /// Each leg is centred at half its length, so it stands on y = 0 and its top is at length. That
    /// top must reach into the body: the deer's legs end at 0.95 while its body starts at 1.15 -
    /// 0.32 = 0.83.
    /// </summary>
    private static void Legs(GameObject root, float x, float zFront, float zBack, float length, float radius, Color color)
    {
        foreach (var (n, px, pz) in new[] { ("LegFL", -x, zFront), ("LegFR", x, zFront), ("LegBL", -x, zBack), ("LegBR", x, zBack) })
            Part(root, n, PrimitiveShape.Cylinder, new Vector3(px, length / 2f, pz), color, radius: radius, height: length);
    }

    private static void Deer(Terrain field, string name, Vector3 at, float yaw)
    {
        var coat = new Color(0.60f, 0.40f, 0.24f);
        var root = Animal(field, name, at, yaw);
        // Turning the upright capsule 90 degrees about x lays it along z, from tail to head.
        Part(root, "Body", PrimitiveShape.Capsule, new Vector3(0, 1.15f, 0), coat, radius: 0.32f, height: 1.5f, euler: new Vector3(90f, 0, 0));
        Part(root, "Neck", PrimitiveShape.Cylinder, new Vector3(0, 1.55f, 0.62f), coat, radius: 0.12f, height: 0.7f, euler: new Vector3(35f, 0, 0));
        Part(root, "Head", PrimitiveShape.Box, new Vector3(0, 1.9f, 0.85f), coat, size: new Vector3(0.22f, 0.24f, 0.42f));
        Part(root, "Tail", PrimitiveShape.Sphere, new Vector3(0, 1.25f, -0.78f), new Color(0.92f, 0.9f, 0.85f), radius: 0.08f);
        // The two antlers mirror each other: x and the roll about z change sign together, so both
        // lean outwards.
        Part(root, "AntlerL", PrimitiveShape.Cone, new Vector3(-0.09f, 2.17f, 0.78f), new Color(0.85f, 0.8f, 0.65f), radius: 0.03f, height: 0.35f, euler: new Vector3(-15f, 0, 20f));
        Part(root, "AntlerR", PrimitiveShape.Cone, new Vector3(0.09f, 2.17f, 0.78f), new Color(0.85f, 0.8f, 0.65f), radius: 0.03f, height: 0.35f, euler: new Vector3(-15f, 0, -20f));
        Legs(root, 0.17f, 0.5f, -0.5f, 0.95f, 0.05f, new Color(0.45f, 0.30f, 0.18f));
    }

    private static void Boar(Terrain field, string name, Vector3 at, float yaw)
    {
        var coat = new Color(0.30f, 0.24f, 0.20f);
        var root = Animal(field, name, at, yaw);
        Part(root, "Body", PrimitiveShape.Capsule, new Vector3(0, 0.62f, 0), coat, radius: 0.34f, height: 1.3f, euler: new Vector3(90f, 0, 0));
        // At 80 degrees the cone lies almost flat with its tip forwards, near z = 1.05, just
        // behind the snout's centre at 1.08.
        Part(root, "Head", PrimitiveShape.Cone, new Vector3(0, 0.6f, 0.78f), coat, radius: 0.26f, height: 0.55f, euler: new Vector3(80f, 0, 0));
        Part(root, "Snout", PrimitiveShape.Cylinder, new Vector3(0, 0.52f, 1.08f), new Color(0.55f, 0.40f, 0.38f), radius: 0.07f, height: 0.08f, euler: new Vector3(90f, 0, 0));
        Legs(root, 0.18f, 0.4f, -0.4f, 0.4f, 0.06f, coat);
    }

    private static void Bear(Terrain field, string name, Vector3 at, float yaw)
    {
        var coat = new Color(0.28f, 0.18f, 0.11f);
        var root = Animal(field, name, at, yaw);
        Part(root, "Body", PrimitiveShape.Capsule, new Vector3(0, 1.0f, 0), coat, radius: 0.55f, height: 2.0f, euler: new Vector3(90f, 0, 0));
        // Neck and head are spheres 0.36 apart with radii 0.38 and 0.3, so they merge; move one
        // and the other should follow.
        Part(root, "Neck", PrimitiveShape.Sphere, new Vector3(0, 1.25f, 0.95f), coat, radius: 0.38f);
        Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0, 1.35f, 1.3f), coat, radius: 0.3f);
        Part(root, "Muzzle", PrimitiveShape.Box, new Vector3(0, 1.28f, 1.58f), new Color(0.42f, 0.30f, 0.2f), size: new Vector3(0.2f, 0.18f, 0.22f));
        Part(root, "EarL", PrimitiveShape.Sphere, new Vector3(-0.2f, 1.62f, 1.25f), coat, radius: 0.08f);
        Part(root, "EarR", PrimitiveShape.Sphere, new Vector3(0.2f, 1.62f, 1.25f), coat, radius: 0.08f);
        Legs(root, 0.32f, 0.6f, -0.6f, 0.7f, 0.14f, coat);
    }
}
