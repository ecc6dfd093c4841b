namespace TarvelHero.Game;

/// <summary>
/// Dresses the hero in the skin the player chose in the shop; with no choice made, in the highest-numbered skin
/// owned; with none owned the model keeps its own texture.
/// </summary>
public sealed class PlayerTextures : Behaviour
{
    public GameObject? player;
    public Texture? P1, P2, P3;
    public SkinnedMeshRenderer? skinMeshRenderer;

    /// <summary>The skin to wear: the selected one while it is owned, else the highest owned, else 0.</summary>
    public static int SkinToWear()
    {
        int chosen = Settings.GetInt(PlayerSelect.SelectedSkinKey, 0);
        if (chosen is >= 1 and <= 3 && Settings.GetInt("Buy" + chosen, 0) == 1) return chosen;
        int skin = 0;
        if (Settings.GetInt(ProgressKeys.Buy1, 0) == 1) skin = 1;
        if (Settings.GetInt(ProgressKeys.Buy2, 0) == 1) skin = 2;
        if (Settings.GetInt(ProgressKeys.Buy3, 0) == 1) skin = 3;
        return skin;
    }

    public override void Start()
    {
        player = GameObject.FindWithTag("Player");
        skinMeshRenderer = player?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        switch (SkinToWear())
        {
            case 1: Wear(P1); break;
            case 2: Wear(P2); break;
            case 3: Wear(P3); break;
        }
    }

    private void Wear(Texture? t)
    {
        if (skinMeshRenderer is not null && t is not null) skinMeshRenderer.material.mainTexture = t;
    }

    public void P1Texture1() { }
    public void P2Texture2() => SetOwn(P2);
    public void P3Texture3() => SetOwn(P3);

    private void SetOwn(Texture? t)
    {
        if (t is not null && GetComponentInChildren<Renderer>() is { } r) r.material.mainTexture = t;
    }
}
