namespace TarvelHero.Platform;

/// <summary>What a layer is playing: the state's identity, its normalized time (whole loops included) and length.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int fullPathHash;
    public readonly int shortNameHash;
    public readonly int tagHash;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState? s, float normalizedTime, float length, float speed)
    {
        fullPathHash = s?.FullPathHash ?? 0;
        shortNameHash = s?.NameHash ?? 0;
        tagHash = s?.TagHash ?? 0;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        loop = s?.Loops ?? false;
    }

    public int nameHash => shortNameHash;

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h != 0 && (h == shortNameHash || h == fullPathHash);
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
