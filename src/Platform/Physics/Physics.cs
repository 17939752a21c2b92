/*
 * Answers ray, line and sphere queries for the current world and holds the settings they share:
 * gravity, the layer matrix and the default for triggers. The query overloads narrow down to a few
 * calls on the PhysicsSystem that Current finds, with the trigger option already reduced to a bool
 * by HitTriggers. With no system to ask, a query reports a miss, an empty array or zero instead of
 * failing. The settings are static, so they belong to no single world and outlast a change of
 * world. Writes to the layer matrix also raise matrixVersion, which lets a holder of older masks
 * notice the change.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Scene-wide physics: gravity, the layer collision matrix and queries. Queries work in the plane of play:
/// a ray is followed in Y-Z (every collider reaches across all of X), its distance measured along the 3D ray.
/// </summary>
public static class Physics
{
    /// <summary>
    /// All bits but bit 2, so a query that names no mask passes over layer 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = ~0;

    private static Vector3 _gravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// Entry i is a bit mask of the layers that layer i touches. The matrix is kept symmetric: bit
    /// b of entry a equals bit a of entry b.
    /// </summary>
    private static readonly int[] CollisionMasks = NewMatrix();
    internal static int matrixVersion;

    /// <summary>Gravity for every world; only Y and Z act.</summary>
    public static Vector3 gravity { get => _gravity; set => _gravity = value; }

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public static bool queriesHitTriggers = true;

    private static int[] NewMatrix()
    {
        var m = new int[32];
        // ~0 sets all 32 bits, so at first no pair of layers is ignored.
        for (int i = 0; i < 32; i++) m[i] = ~0;
        return m;
    }

    /// <summary>Layers whose colliders touch colliders of the given layer.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer < 32 ? CollisionMasks[layer] : 0;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison rejects
        // both -1 and 32.
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Debug.LogError("ERROR: layer numbers must be 0..31: " + layer1 + ", " + layer2);
            return;
        }
        // Both entries change together to keep the matrix symmetric. Ignoring layers 3 and 5
        // clears bit 5 of entry 3 and bit 3 of entry 5.
        if (ignore) { CollisionMasks[layer1] &= ~(1 << layer2); CollisionMasks[layer2] &= ~(1 << layer1); }
        else { CollisionMasks[layer1] |= 1 << layer2; CollisionMasks[layer2] |= 1 << layer1; }
        // Raised even when the pair already had this setting; a write that skipped it would go
        // unnoticed by anyone comparing versions.
        matrixVersion++;
    }

    /// <summary>
    /// Reading layer1's entry is enough because the matrix is symmetric. The test is against zero,
    /// not for a positive value, since bit 31 makes the int negative. A layer out of range gives
    /// false.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (CollisionMasks[layer1] & (1 << layer2)) == 0;

    /// <summary>Every layer collides with every other again (tests).</summary>
    public static void ResetCollisionMatrix()
    {
        for (int i = 0; i < 32; i++) CollisionMasks[i] = ~0;
        matrixVersion++;
    }

    // ---- Ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Gives the out parameter a value for the case where there is no system and the call below
        // is skipped.
        hitInfo = default;
        var sys = Current;
        return sys != null && sys.Raycast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray crosses, nearest first (allocates; not for every frame).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        Current?.RaycastAll(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), list);
        list.Sort(ByDistance);
        return list.ToArray();
    }

    /// <summary>Fills results with the colliders the ray crosses, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = Current;
        if (sys == null) return 0;
        // The list belongs to the system and is reused between calls, which spares an allocation;
        // it has to be emptied before it is filled.
        var list = sys.scratchHits;
        list.Clear();
        sys.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), list);
        // Sorting comes before the cut to the array's size: with five hits and room for two, the
        // two nearest are kept. Slots past the returned count keep their old contents.
        list.Sort(ByDistance);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    /// <summary>
    /// List.Sort is not stable, so hits at equal distance come out in no promised order.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        // The direction goes on unnormalised, so the segment's length is passed as the limit: an
        // offset of (0, 3, 4) gives 5.
        return Raycast(start, d, out hitInfo, d.Length(), layerMask, queryTriggerInteraction);
    }

    // ---- Overlaps ----

    /// <summary>Colliders touching a sphere (a circle in the plane of play). Allocates the result.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Current?.OverlapCircle(position, radius, layerMask, HitTriggers(queryTriggerInteraction), list);
        return list.ToArray();
    }

    /// <summary>Fills results with colliders touching the sphere; returns how many (at most results.Length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current?.OverlapCircle(position, radius, layerMask, HitTriggers(queryTriggerInteraction), results) ?? 0;

    /// <summary>
    /// Skips layer 2 by default, unlike the two overlap queries above, which start from AllLayers.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current?.CheckCircle(position, radius, layerMask, HitTriggers(queryTriggerInteraction)) ?? false;

    /// <summary>
    /// Collide reports triggers whatever the global flag says, UseGlobal follows the flag, and any
    /// other value leaves them out.
    /// </summary>
    private static bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// Looked up anew for each query, so a change of world takes effect at once. Callers must
    /// handle null.
    /// </summary>
    private static PhysicsSystem? Current => World.HasCurrent ? PhysicsSystem.Of(World.Current) : null;
}
