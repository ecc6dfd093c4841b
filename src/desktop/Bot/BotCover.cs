namespace TarvelHero.Desktop;

/// <summary>
/// Roofs over the ground, as a player sees them: a target under one is walked to through the nearest opening, and a
/// hero under one walks out into the open before taking off. The openings are found by looking round at chest
/// height for the nearest open sky before a wall.
/// </summary>
public sealed class BotCover
{
    /// <summary>How far up a roof counts as cover over a person.</summary>
    public const float RoofReach = 12f;
    private const float LookReach = 90f, Step = 1.5f, Beyond = 3f;
    private const int Directions = 16;

    private readonly Dictionary<Transform, Vector3?> _doors = new();
    private Vector3 _exitFrom;
    private Vector3? _exit;
    private float _exitAt = float.NegativeInfinity;

    /// <summary>Something solid overhead at <paramref name="p"/> (a point at body height).</summary>
    public static bool Covered(Vector3 p) =>
        Physics.Raycast(p, Vector3.UnitY, RoofReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);

    /// <summary>The open ground just outside the roof over <paramref name="target"/>, or null where it is open to the sky; found once per target.</summary>
    public Vector3? DoorOf(Transform target)
    {
        if (_doors.TryGetValue(target, out var door)) return door;
        var p = target.position;
        door = Covered(p) && TryOpening(p, out var d) ? d : null;
        _doors[target] = door;
        return door;
    }

    /// <summary>Where a hero standing under a roof at <paramref name="hero"/> walks out; looked for again after a few steps or a second.</summary>
    public Vector3? ExitFrom(Vector3 hero, float now)
    {
        if (now - _exitAt > 1f || Vector3.DistanceSquared(hero, _exitFrom) > 25f)
        {
            _exitAt = now;
            _exitFrom = hero;
            _exit = TryOpening(hero, out var e) ? e : null;
        }
        return _exit;
    }

    /// <summary>Forgets what it found: a new level has other roofs.</summary>
    public void Clear()
    {
        _doors.Clear();
        _exit = null;
        _exitAt = float.NegativeInfinity;
    }

    // Along each direction, the first point with open sky short of the wall that way; the nearest of them, a few
    // steps further out so the hero stands clear of the eaves.
    private static bool TryOpening(Vector3 p, out Vector3 door)
    {
        door = default;
        float best = float.MaxValue;
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float wall = Physics.Raycast(p, dir, out var hit, LookReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? hit.distance : LookReach;
            for (float s = Step; s < MathF.Min(wall - 0.5f, best); s += Step)
            {
                if (Covered(p + dir * s)) continue;
                best = s;
                door = p + dir * (s + Beyond);
                break;
            }
        }
        return best < float.MaxValue;
    }
}
