/*
 * Controls how a map icon appears, reacts and goes away. Awake has to run first: it finds or adds
 * the canvas group, sets it transparent and stops the animator. Km_MiniMapItems then calls
 * DelayStart, whose coroutine waits, raises the alpha and only then lets the animator run.
 */
using System.Collections;

namespace TarvelHero.Game;

/// <summary>
/// The optional component of a map icon: keeps it transparent until its fade-in, opens its information bubble,
/// and removes it, at once or after showing a death picture.
/// </summary>
public sealed class Km_Icon_Item : Behaviour
{
    public float DestroyIn = 5f;
    public Image? TargetGrapihc;
    public Sprite? DeathIcon;
    public Text? InfoText;
    public CanvasGroup? m_CanvasGroup;
    public Animator? Anim;
    public float delay = 0.1f;
    public bool open;

    public override void Awake()
    {
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (GetComponent<Animator>() is { } own) Anim = own;
        if (Anim is not null) Anim.enabled = false;
        // Keeps a parent group's alpha from multiplying into this icon's own fade.
        m_CanvasGroup.ignoreParentGroups = true;
        m_CanvasGroup.alpha = 0f;
    }

    public void DelayStart(float v)
    {
        delay = v;
        StartCoroutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        yield return new WaitForSeconds(delay);
        var group = m_CanvasGroup!;
        // The alpha gains 2 per second of scaled time, so the fade lasts about half a second and
        // halts while time is stopped.
        while (group.alpha < 1f)
        {
            group.alpha += 2f * Time.deltaTime;
            yield return null;
        }
        if (Anim is not null) Anim.enabled = true;
    }

    public void GetInfoItem(string info)
    {
        if (InfoText is not null) InfoText.text = info;
    }

    public void InfoItem()
    {
        open = !open;
        if (GetComponent<Animator>() is { } own) own.SetBool("Open", open);
    }

    /// <summary>
    /// Uses this component's own picture; for a delayed removal Km_MiniMapItems passes its
    /// DeathIcon to the other overload when it has one.
    /// </summary>
    public void DestroyIcon(bool inmediate) => DestroyIcon(inmediate, DeathIcon);

    public void DestroyIcon(bool inmediate, Sprite? death)
    {
        if (inmediate)
        {
            Destroy(gameObject);
            return;
        }
        if (TargetGrapihc is not null) TargetGrapihc.sprite = death;
        Destroy(gameObject, DestroyIn);
    }
}
