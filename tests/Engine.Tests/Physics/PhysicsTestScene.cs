/*
 * Puts ready-made objects with colliders into a scene, so a test can set one up in a few calls.
 * Animal hangs its collider parts on a bare root through Child, while Ground and Box each make one
 * object and hand back its component instead of the object. Nothing built here is remembered or
 * removed, so clean-up is left to the caller.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics and navigation tests.</summary>
internal static class PhysicsTestScene
{
    public const int AnimalLayer = 8;

    /// <summary>A four-legged animal facing +Z with a body box, head sphere, neck capsule and legs box, each on its own child.</summary>
    public static GameObject Animal(string name, Vector3 position, int layer = AnimalLayer)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        // The layer goes to the parts and not to the root, which has no collider. With size as the
        // full extent, the body spans y 0.6 to 1.4 and the legs 0 to 0.6, so the animal stands on
        // its root position.
        var body = Child(root, "Body", new Vector3(0, 1f, 0), layer);
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.8f, 1.4f);
        var head = Child(root, "Head", new Vector3(0, 1.5f, 0.9f), layer);
        head.AddComponent<SphereCollider>().radius = 0.2f;
        var neck = Child(root, "Neck", new Vector3(0, 1.3f, 0.65f), layer);
        var cap = neck.AddComponent<CapsuleCollider>();
        cap.radius = 0.12f;
        cap.height = 0.6f;
        cap.direction = 2;
        var legs = Child(root, "Legs", new Vector3(0, 0.3f, 0), layer);
        legs.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.6f, 1.2f);
        return root;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        // Parenting comes first so that localPosition is an offset from the parent: (0, 1.5, 0.9)
        // under an unrotated, unscaled root at (10, 0, 0) ends up at (10, 1.5, 0.9).
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public static Terrain Ground(int seed = 7, float maxHeight = 6f, float size = 100f, Vector3? position = null)
    {
        var go = new GameObject("Terrain");
        go.transform.position = position ?? Vector3.Zero;
        var t = go.AddComponent<Terrain>();
        t.size = new Vector3(size, maxHeight, size);
        t.resolution = 65;
        t.seed = seed;
        t.frequency = 0.03f;
        // Added last, so the terrain already has its size, resolution and seed when the collider
        // joins it.
        go.AddComponent<TerrainCollider>();
        return t;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}
