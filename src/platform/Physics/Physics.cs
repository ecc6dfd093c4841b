/*
 * Static front for the physics system of the current runtime; it holds no world state and passes
 * its calls on through Sys. The ray casts differ in how the ray is given and in what they return,
 * and share their defaults. Layer masks and trigger settings are applied by the system.
 * OverlapSphere adds a result array that grows until the answer fits.
 */
namespace TarvelHero.Platform;

/// <summary>The current runtime's physics world: gravity, ray casts and overlap queries.</summary>
public static class Physics
{
    /// <summary>
    /// The bit of layer 2. The default ray mask is its complement, so rays pass through that layer
    /// unless a mask is given, while the overlap queries default to AllLayers and do see it.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up anew at each use, so a call acts on whichever runtime is current at that moment.
    /// </summary>
    private static PhysicsSystem Sys => Runtime.Require.GetSystem<PhysicsSystem>();

    public static Vector3 gravity { get => Sys.gravity; set => Sys.gravity = value; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see trigger colliders. Default true.</summary>
    public static bool queriesHitTriggers { get => Sys.queriesHitTriggers; set => Sys.queriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first (allocates the array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Sys.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Sys.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Colliders touching or inside the sphere (allocates the array; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A count equal to the length may mean the query stopped at a full buffer, so it runs
        // again with four times the room (64, 256, 1024) until a place is left over. Exactly 64
        // hits therefore take two queries.
        var buffer = new Collider[64];
        int n;
        while ((n = Sys.OverlapSphere(position, radius, buffer, layerMask, queryTriggerInteraction)) == buffer.Length)
            buffer = new Collider[buffer.Length * 4];
        // Here n is below the length; with no hits the result is an empty array, not null.
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>
    /// The query stops when results is full, so a return equal to its length can mean there were
    /// more. Entries past the returned count keep their old contents.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Sys.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);
}
