/*
 * Forwards each setting and query to the physics of whichever world is current at the moment of
 * the call, and keeps no state of its own. Callers thus need no PhysicsWorld reference, but a
 * setting written here stays with the world that was current then. The defaults search all layers
 * at unlimited distance and leave the treatment of triggers to QueryTriggers.UseGlobal.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Physics;

/// <summary>Scene queries and settings of the current world's physics (<see cref="World.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on every access rather than cached, so a change of World.Current takes effect with
    /// the next call.
    /// </summary>
    static PhysicsWorld P => World.Current.Physics;

    public static Vector3 Gravity { get => P.Gravity; set => P.Gravity = value; }
    public static bool QueriesHitTriggers { get => P.QueriesHitTriggers; set => P.QueriesHitTriggers = value; }
    public static bool QueriesHitBackfaces { get => P.QueriesHitBackfaces; set => P.QueriesHitBackfaces = value; }

    /// <summary>
    /// Must stay a compile-time constant, because the queries below use it as a default argument.
    /// </summary>
    public const int AllLayers = Layers.AllLayers;

    /// <summary>
    /// With two arguments this switches the pair off; pass false to let the layers meet again.
    /// CollisionMatrix writes the bit in both layers' rows, so the order of the layers does not
    /// matter.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => P.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => P.GetIgnoreLayerCollision(layerA, layerB);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The third positional argument is the distance, not the mask: an int converts silently to
    /// float, so passing 1 &lt;&lt; 8 there means 256 units on all layers. Name layerMask when
    /// leaving the distance out.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.Raycast(origin, direction, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The two points already fix direction and length, so there is no maxDistance and the mask
    /// follows the hit directly.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.Linecast(start, end, out hit, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The caller provides results and can reuse it between queries; go by the returned count
    /// rather than results.Length, as later entries may be left from an earlier query.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Radius comes before direction and maxDistance after the hit; both are floats, so the
    /// compiler cannot catch a mix-up.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.OverlapSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// Same buffer rule as RaycastNonAlloc, but it yields colliders, since an overlap has no ray
    /// distance or hit point.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Answers only yes or no; use OverlapSphere when the colliders themselves matter.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        P.CheckSphere(center, radius, layerMask, triggers);
}
