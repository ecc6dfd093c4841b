using TarvelHero.Content;
using TarvelHero.Game;

namespace TarvelHero.Desktop;

/// <summary>What the autoplay bot is after next: a place to reach or an enemy to fight.</summary>
public readonly record struct BotTarget(Transform Where, bool Enemy, bool Ground);

/// <summary>
/// What a player of the level sees and the bot may use: the objectives the on-screen pointer and the map show,
/// the enemies standing in the city, the health pickups lying about. Read only; the lists are reused each frame.
/// </summary>
public sealed class BotSight
{
    /// <summary>How far off a fighter is still made out in the streets.</summary>
    public const float EnemySight = 400f;

    public readonly List<BotTarget> Targets = new(64);
    public readonly List<Transform> HealthPickups = new(8);
    private readonly List<Km_MiniMapItems> _mapItems = new(256);
    private readonly List<HealthPlayer> _pickups = new(16);
    private int _looks;

    /// <summary>Gathers what is in view of the level in <paramref name="scene"/>, for a hero at <paramref name="hero"/>.</summary>
    public void Look(Scene scene, Vector3 hero)
    {
        Targets.Clear();
        var marks = ObjectiveMark.Active;
        lock (marks)
        {
            for (int i = 0; i < marks.Count; i++)
            {
                var m = marks[i];
                // The list is the process's: other games running side by side keep their marks in it too.
                if (m == null || !ReferenceEquals(m.gameObject.scene, scene) || !m.gameObject.activeInHierarchy) continue;
                if (m.GetComponent<FighterAI>() is not null) continue;   // fighters are watched as fighters, below
                Targets.Add(new BotTarget(m.transform, false, IsLow(m.transform.position, m.GetComponent<Collider>())));
            }
        }
        // Objects the map shows with a mission icon that the pointer does not mark (the map is the player's other eye).
        // Things on the map and on the street change rarely: look them over again once a second.
        if (_looks++ % 60 == 0)
        {
            Component.FindObjectsOfType(_mapItems);
            Component.FindObjectsOfType(_pickups);
        }
        for (int i = 0; i < _mapItems.Count; i++)
        {
            var item = _mapItems[i];
            if (item == null || !item.IconShown || item.Target is not { } t || !t.gameObject.activeInHierarchy) continue;
            if (IsMapObjective(item.Icon) && !Contains(t)) Targets.Add(new BotTarget(t, false, false));
        }
        var fighters = OpponentsSystem.Current.Fighters;
        for (int i = 0; i < fighters.Count; i++)
        {
            if (fighters[i] is not EnemyAIManager e || e.Death || e.Health < 1 || !e.gameObject.activeInHierarchy) continue;
            if (!ReferenceEquals(e.gameObject.scene, scene)) continue;
            if (Vector3.DistanceSquared(e.transform.position, hero) > EnemySight * EnemySight) continue;
            Targets.Add(new BotTarget(e.transform, true, true));
        }
        if (Targets.Count == 0) LookAtMap(fighters, scene, hero);
        HealthPickups.Clear();
        for (int i = 0; i < _pickups.Count; i++)
            if (_pickups[i] != null && _pickups[i].gameObject.activeInHierarchy && (_pickups[i].HealthC is null || _pickups[i].HealthC!.activeInHierarchy))
                HealthPickups.Add(_pickups[i].transform);
    }

    // Nothing in sight: the full map shows every fighter left, so head for the nearest of those.
    private void LookAtMap(IReadOnlyList<FighterAI> fighters, Scene scene, Vector3 hero)
    {
        Transform? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < fighters.Count; i++)
        {
            if (fighters[i] is not EnemyAIManager e || e.Death || e.Health < 1 || !e.gameObject.activeInHierarchy) continue;
            if (!ReferenceEquals(e.gameObject.scene, scene) || e.GetComponent<Km_MiniMapItems>() is not { IconShown: true }) continue;
            float d = Vector3.DistanceSquared(e.transform.position, hero);
            if (d < best) { best = d; nearest = e.transform; }
        }
        if (nearest is not null) Targets.Add(new BotTarget(nearest, true, true));
    }

    private bool Contains(Transform t)
    {
        for (int i = 0; i < Targets.Count; i++) if (ReferenceEquals(Targets[i].Where, t)) return true;
        return false;
    }

    // Something to be walked into rather than flown through: its trigger reaches down to near the ground.
    private static bool IsLow(Vector3 at, Collider? trigger)
    {
        if (trigger is null) return false;
        float reach = trigger.bounds.extents.Y + 1.5f;
        return Physics.Raycast(at, Vector3.down, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }

    private static Sprite? _enemy, _police, _hospital, _health, _destination;

    // Hospitals, police and hearts are on every map; they are not what the mission is about. Pins mark where an
    // objective is (a drop point, the bag) and the objective itself is in view by then.
    private static bool IsMapObjective(Sprite? icon)
    {
        _enemy ??= MapIconSprites.For(MapIconKind.Enemy);
        _police ??= MapIconSprites.For(MapIconKind.Police);
        _hospital ??= MapIconSprites.For(MapIconKind.Hospital);
        _health ??= MapIconSprites.For(MapIconKind.Health);
        _destination ??= MapIconSprites.For(MapIconKind.Destination);
        return icon is not null && !ReferenceEquals(icon, _enemy) && !ReferenceEquals(icon, _police)
            && !ReferenceEquals(icon, _hospital) && !ReferenceEquals(icon, _health) && !ReferenceEquals(icon, _destination);
    }
}
