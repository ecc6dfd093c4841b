using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>The hero's striking limbs: a fist volume on each hand and a kick volume on the right foot, which kicks.</summary>
public static class HeroFists
{
    public const float FistRadius = 0.2f, FootRadius = 0.22f;

    /// <summary>Adds the volumes to the hero's puppet; <paramref name="spark"/> is made at every landed punch, <paramref name="kickSpark"/> at every kick.</summary>
    public static void Attach(HeroRefs hero, Prefab? spark = null, Prefab? kickSpark = null)
    {
        foreach (var hand in new[] { "Hand.L", "Hand.R" })
        {
            var fist = Volume(hero.Puppet.FindDeep(hand)!, "Fist", new Vector3(0f, -0.06f, 0f), FistRadius);
            fist.AddComponent<EnemyFighting>().PunchParticle = spark;
        }
        var foot = Volume(hero.Puppet.FindDeep("Foot.R")!, "KickFoot", new Vector3(0f, -0.02f, 0.08f), FootRadius);
        foot.AddComponent<PlayerKickPart>().PunchParticle = kickSpark ?? spark;
    }

    private static GameObject Volume(Transform bone, string name, Vector3 at, float radius)
    {
        var go = new GameObject(name) { layer = HeroTemplate.IgnoreRaycastLayer };
        go.transform.SetParent(bone, false);
        go.transform.localPosition = at;
        var s = go.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = radius;
        return go;
    }
}
