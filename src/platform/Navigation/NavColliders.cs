namespace TarvelHero.Platform;

/// <summary>What a collider is to the bake.</summary>
public enum NavRole { Ignore, Obstacle, Surface, KeepOut }

/// <summary>Turns a scene's static colliders into a bake request, for <see cref="NavigationSystem.ObstacleProvider"/>.</summary>
public static class NavColliders
{
    /// <summary>A box collider as its oriented box in the world; spheres and capsules as their world bounds.</summary>
    public static NavObstacle ToBox(Collider c)
    {
        var t = c.transform;
        if (c is BoxCollider b)
        {
            var half = Vector3.Abs(b.size) * Vector3.Abs(t.lossyScale) * 0.5f;
            return new NavObstacle(t.TransformPoint(b.center), half, t.rotation);
        }
        return NavObstacle.FromBounds(c.bounds);
    }

    /// <summary>Solid static colliders block; triggers and colliders that move with a body play no part.</summary>
    public static NavRole DefaultRole(Collider c) => c.isTrigger || c.attachedRigidbody is not null ? NavRole.Ignore : NavRole.Obstacle;

    /// <summary>
    /// Gathers the enabled colliders of a scene by role. The ground, pavements and bridge decks should be given the
    /// role <see cref="NavRole.Surface"/>: without any surface the whole area is ground at its bottom. Without an
    /// <paramref name="area"/> the bake covers every gathered box.
    /// </summary>
    public static NavBakeRequest FromScene(Scene scene, Func<Collider, NavRole>? role = null, Bounds? area = null, NavBakeSettings? settings = null)
    {
        role ??= DefaultRole;
        var request = new NavBakeRequest { Settings = settings ?? new NavBakeSettings() };
        bool any = false;
        var box = default(Bounds);
        foreach (var root in scene.GetRootGameObjects())
            foreach (var c in root.GetComponentsInChildren<Collider>())
            {
                if (!c.isActiveAndEnabled) continue;
                var r = role(c);
                if (r == NavRole.Ignore) continue;
                var o = ToBox(c);
                (r == NavRole.Obstacle ? request.Obstacles : r == NavRole.Surface ? request.Surfaces : request.KeepOut).Add(o);
                var b = c.bounds;
                if (!any) { box = b; any = true; }
                else box.Encapsulate(b);
            }
        request.Area = area ?? box;
        return request;
    }
}
