namespace OstrelVolley.Engine.Physics;

/// <summary>
/// Queries against the enabled colliders of the current world. None of them allocates.
/// A cast that starts inside a collider does not hit that collider (the behaviour of common
/// engines): the ball's step cast starting in a trigger still finds the wall behind it.
/// Masks default to <see cref="Layers.DefaultRaycastLayers"/>, which leaves out "Ignore Raycast".
/// </summary>
public static class Physics
{
    /// <summary>The nearest collider along the ray within maxDistance. A zero direction hits nothing.</summary>
    public static bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(
        Ray ray,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!IsUsable(ray, maxDistance))
        {
            hit = default;
            return false;
        }

        return PhysicsWorld.Current.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>
    /// The collider met first on the segment from start to end; the distance is measured from
    /// start. A segment of zero length hits nothing.
    /// </summary>
    public static bool Linecast(
        Vector3 start,
        Vector3 end,
        out RaycastHit hit,
        int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var length = Vector3.Distance(start, end);
        if (!(length > 1e-7f) || float.IsInfinity(length))
        {
            hit = default;
            return false;
        }

        return PhysicsWorld.Current.Raycast(start, (end - start) / length, length, layerMask, triggers, out hit);
    }

    /// <summary>Every collider along the ray, nearest first, written over the list's contents. Returns the count.</summary>
    public static int RaycastAll(
        Ray ray,
        List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsUsable(ray, maxDistance))
        {
            results.Clear();
            return 0;
        }

        return PhysicsWorld.Current.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, results);
    }

    /// <summary>Colliders overlapping or touching the sphere, written over the list's contents. Returns the count.</summary>
    public static int OverlapSphere(
        Vector3 center,
        float radius,
        List<Collider> results,
        int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsUsable(center, radius))
        {
            results.Clear();
            return 0;
        }

        return PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, triggers, results);
    }

    /// <summary>Whether any collider overlaps or touches the sphere.</summary>
    public static bool CheckSphere(
        Vector3 center,
        float radius,
        int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        IsUsable(center, radius) && PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, triggers, null) > 0;

    private static bool IsUsable(Ray ray, float maxDistance) =>
        ray.Direction != Vector3.Zero && float.IsFinite(ray.Direction.X + ray.Direction.Y + ray.Direction.Z)
        && float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z) && maxDistance >= 0f;

    private static bool IsUsable(Vector3 center, float radius) =>
        float.IsFinite(center.X + center.Y + center.Z) && radius >= 0f && float.IsFinite(radius);
}
