/*
 * Builds a root object that carries the physics, hangs the visible capsule under it as a child,
 * and puts the follower on the caller's camera.
 */
namespace TarvelHero.Content;

/// <summary>The player object tagged "Player", with the camera that follows it.</summary>
internal static class LevelPlayer
{
    public static GameObject Build(GameObject camera)
    {
        var player = new GameObject("Player") { tag = "Player" };
        var body = Primitives.CreateObject(PrimitiveType.Capsule, "Body", new Material("Standard") { name = "PlayerStandIn", color = Color.FromHex(0x2B59C3) });
        body.transform.SetParent(player.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        var rb = player.AddComponent<Rigidbody>();
        rb.mass = 70f;
        // Physics contacts would otherwise tip the upright capsule over.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = player.AddComponent<CapsuleCollider>();
        // With height 2, this centre spans 0 to 2 above the root, so the player's origin is at its
        // feet.
        capsule.center = new Vector3(0f, 1f, 0f);
        capsule.height = 2f;
        capsule.radius = 0.4f;
        var follow = camera.AddComponent<FollowBehind>();
        follow.target = player.transform;
        return player;
    }
}
