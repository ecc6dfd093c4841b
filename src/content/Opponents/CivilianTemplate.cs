using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>A civilian: a puppet dressed from a seed, walking its rounds on a navigation agent.</summary>
public static class CivilianTemplate
{
    public static GameObject Build(int seed)
    {
        var look = PuppetLook.Civilian(seed);
        var root = PuppetBuilder.Build(look);
        root.name = $"Civilian {seed}";
        PuppetBuilder.UseCrowdBounds(root, look.height);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, look.height * 0.5f, 0f);
        capsule.height = look.height;
        capsule.radius = 0.28f;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = PuppetClips.WalkSpeed * (0.85f + 0.1f * (seed % 3));
        agent.acceleration = 4f;
        agent.angularSpeed = 240f;
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = PuppetControllers.Civilian();
        anim.applyRootMotion = false;
        // A crowd: posed only when seen, and less often far from the camera.
        anim.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        anim.lodDistance = PuppetControllers.CrowdLodDistance;
        root.AddComponent<HumanAIManager>();
        return root;
    }
}
