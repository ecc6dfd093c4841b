/*
 * Plays each effect in an empty scene and counts its live particles, early on and again eight
 * seconds later, to tell effects that end and remove themselves from those that loop.
 */
namespace TarvelHero.Content.Tests.Effects;

public class EffectTemplateTests
{
    public static TheoryData<string, bool> Templates => new()
    {
        { "PunchSpark", true }, { "KickSpark", true }, { "BombBlast", true },
        { "BombIdle", false }, { "Fire", false }, { "RescueBeacon", false }, { "CheckpointShimmer", false }, { "PickupSparkle", false },
        { "PoliceLightBar", false },
    };

    /// <summary>
    /// A name without a case of its own gets the light bar, so a new row in Templates needs a case
    /// here or it tests the wrong effect.
    /// </summary>
    private static Prefab Template(string name) => name switch
    {
        "PunchSpark" => EffectTemplates.PunchSpark,
        "KickSpark" => EffectTemplates.KickSpark,
        "BombBlast" => EffectTemplates.BombBlast,
        "BombIdle" => EffectTemplates.BombIdle,
        "Fire" => EffectTemplates.BuildingFire(1f),
        "RescueBeacon" => EffectTemplates.RescueBeacon,
        "CheckpointShimmer" => EffectTemplates.CheckpointShimmer,
        "PickupSparkle" => EffectTemplates.PickupSparkle,
        _ => EffectTemplates.PoliceLightBar,
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void One_shot_effects_remove_themselves_and_the_others_keep_going(string name, bool oneShot)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        GameObject effect = null!;
        rt.Scenes.LoadNow(new SceneDefinition(0, "Effect", _ => { }));
        effect = Template(name).Instantiate(new Vector3(3f, 1f, 2f), Quaternion.Identity, null);
        for (int i = 0; i < 6; i++) rt.Tick(1f / 60f);
        Assert.True(Live(effect) > 0, "it shows particles within a tenth of a second");
        // 480 more ticks make eight seconds, which a one-shot effect must not outlast.
        for (int i = 0; i < 60 * 8; i++) rt.Tick(1f / 60f);
        // The variable still holds its reference, so this relies on a destroyed object comparing
        // equal to null.
        if (oneShot) Assert.True(effect == null, "the spent effect is gone");
        else Assert.True(effect.activeInHierarchy && Live(effect) > 0, "a looping effect is still going");
    }

    /// <summary>
    /// Adds up the whole hierarchy, as an effect may keep its particle systems on children.
    /// </summary>
    private static int Live(GameObject go)
    {
        int n = 0;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>()) n += ps.particleCount;
        return n;
    }
}
