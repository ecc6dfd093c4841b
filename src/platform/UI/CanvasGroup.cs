namespace TarvelHero.Platform;

/// <summary>
/// Opacity and interactivity of a whole subtree. Values multiply (alpha) or combine (interactable, blocks raycasts)
/// with the groups above, unless <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
