/*
 * Gives static access to the queries and settings of the current world's PhysicsWorld, which does
 * the searching and holds the state; nothing is stored here. Most methods only fill in defaults,
 * unpack a Ray or drop the hit before passing the call on. Linecast first turns its two end points
 * into a unit direction and a length. RaycastAll and OverlapSphere count the results, then run the
 * query again to fill an array of that size.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Physics queries of the current world. Casts report the nearest hit; masks select layers (the
/// "Ignore Raycast" layer is left out by default); triggers count as <see cref="queriesHitTriggers"/> says
/// unless the call decides. The single-hit casts and the NonAlloc variants allocate nothing.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask with one bit set, not a layer number: layer 2 gives the value 4. Its complement, -5,
    /// keeps every other bit and serves as the default mask for casts.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// In two's complement -1 has all 32 bits set, so this mask takes in the "Ignore Raycast" layer
    /// as well.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up anew on each use, so a call follows whichever world is current at that moment.
    /// Methods that query twice keep it in a local.
    /// </summary>
    private static PhysicsWorld W => World.Current.Service<PhysicsWorld>();

    /// <summary>
    /// Belongs to the current world, so a value set here does not carry over when another world
    /// becomes current.
    /// </summary>
    public static Vector3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    /// <summary>Whether queries strike trigger colliders unless they say otherwise (per world; true by default).</summary>
    public static bool queriesHitTriggers
    {
        get => W.queriesHitTriggers;
        set => W.queriesHitTriggers = value;
    }

    // ---- Raycast --------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The direction is passed on as given, without being normalised here.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Mind the argument order: an int given second converts silently to float and is taken as
    /// maxDistance. Raycast(ray, 1 &lt;&lt; 3) asks for a reach of 8 units on the default layers,
    /// so pass a mask by name or after a distance.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The out keyword is what tells this overload from the one above, whose second argument is the
    /// distance.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Runs the query twice, once to learn the size and once to fill the array, and allocates the
    /// result. RaycastNonAlloc with a reused array avoids both costs.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Held in a local so that the count and the fill ask the same world.
        var w = W;
        var count = w.CountRaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        if (count == 0) return [];
        var results = new RaycastHit[count];
        var n = w.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);
        // Should the second query write fewer hits than were counted, the array is cut to fit, so
        // callers don't meet blank entries at its end. A count of 5 with 3 written returns a copy
        // of the first 3.
        return n == count ? results : results[..n];
    }

    /// <summary>Hits along the ray into <paramref name="results"/>, nearest first; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The caller owns the array and its length caps the number of hits. Read only as many entries
    /// as the return value says, as the rest are not part of this result.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- Linecast -------------------------------------------------------------------------------

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The length serves twice, to make the direction a unit vector and as the cast's reach, so
        // that nothing beyond the end point is reported. From (0,0,0) to (0,0,4) the direction is
        // (0,0,1) and the reach 4.
        var d = end - start;
        var len = d.Length();
        // Points that coincide give no direction and would lead to a division by zero, so they
        // count as a miss. The negated test also catches a NaN length, which a plain "less than"
        // would let through.
        if (!(len > 1e-9f))
        {
            hitInfo = default;
            return false;
        }
        return W.Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    // ---- SphereCast -----------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The radius comes before the distance here, and both are floats, so swapping them compiles
    /// without complaint.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- OverlapSphere --------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Both queries must use the same world and the same arguments, or the count would not
        // match what is written.
        var w = W;
        var count = w.CountOverlapSphere(position, radius, layerMask, queryTriggerInteraction);
        if (count == 0) return [];
        var results = new Collider[count];
        var n = w.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);
        // The range makes a shortened copy, needed only when fewer colliders were written than
        // counted; otherwise callers would find null entries at the end.
        return n == count ? results : results[..n];
    }

    /// <summary>
    /// Searches all layers by default, as OverlapSphere does, while CheckSphere leaves out "Ignore
    /// Raycast". With default arguments a collider on that layer can therefore be listed here and
    /// yet not make CheckSphere true.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.CountOverlapSphere(position, radius, layerMask, queryTriggerInteraction) > 0;
}
