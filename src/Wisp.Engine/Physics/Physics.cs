using Wisp.Engine.Cameras;
using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

/// <summary>
/// Game-facing entry to the current run's physics: gravity, the layer collision matrix and the
/// queries. Ray hits come nearest first; overlap results come in collider creation order.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): the default of ray and sphere casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    public const int IgnoreRaycastLayer = 1 << 2;

    private static PhysicsWorld World => Runtime.Current.Physics;

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }

    /// <summary>Whether queries report triggers when not told otherwise.</summary>
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    // ---- Layer collision matrix ----

    /// <summary>Switches collision (contacts and triggers) between two layers on or off.</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) => World.LayerCollisions.Set(layerA, layerB, collide);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.LayerCollisions.Set(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !World.LayerCollisions.Collides(layerA, layerB);

    // ---- Ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along a ray within a distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ScreenPointToRay(screenPoint);
        return World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Whether anything lies on the segment between two points; the hit is the one nearest the start.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }
        return World.Raycast(start, d, out hit, len, layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first (allocates the array; see the list overload).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray into a caller's list, nearest first.</summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Fills a caller's array, nearest first; returns the number of hits stored.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    // ---- Sphere casts and overlaps ----

    /// <summary>The first collider a sphere meets when swept along a direction (ones it starts inside are skipped).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The colliders touching a sphere, in collider creation order (allocates; see the list overload).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        var list = new List<Collider>();
        World.OverlapSphere(position, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>The colliders touching a sphere into a caller's list, in collider creation order.</summary>
    public static void OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.OverlapSphere(position, radius, results, layerMask, triggers);

    /// <summary>Fills a caller's array (creation order); returns the number stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    /// <summary>Whether any collider touches a sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default) =>
        World.CheckSphere(position, radius, layerMask, triggers);

    /// <summary>Pushes node moves made since the last step to the simulation so queries see them now.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
