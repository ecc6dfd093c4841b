/*
 * Drops a money bundle in an otherwise empty scene and moves two tagged bodies onto it in turn:
 * the one tagged Untagged must leave it lying, the one tagged Player must make it vanish with the
 * score still at zero.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class MoneyBundleTests
{
    [Fact]
    public void The_hero_takes_a_police_mans_money_bundle_by_touching_it_without_scoring_and_a_stranger_leaves_it()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        GameObject hero = null!, stranger = null!;
        rt.Scenes.LoadNow(new SceneDefinition(0, "t", _ =>
        {
            hero = Body("Hero", "Player", new Vector3(10f, 1f, 0f));
            stranger = Body("Walker", "Untagged", new Vector3(-10f, 1f, 0f));
        }));
        // The score is static, so a value left by an earlier test would otherwise reach the final
        // check.
        GamePlayManager.Score = 0;
        var money = MoneyBundle.Template.Instantiate(new Vector3(0f, 1f, 0f), Quaternion.Identity, null);
        void Step(int n) { for (int i = 0; i < n; i++) rt.Tick(1f / 60f); }

        Step(5);
        // At 0.3 from the bundle the stranger is closer than the hero will be (about 0.62), so
        // distance cannot explain why it is left.
        stranger.transform.position = new Vector3(0.3f, 1f, 0f);
        Step(5);
        Assert.False(money.IsDestroyed, "a stranger took the money");
        stranger.transform.position = new Vector3(-10f, 1f, 0f);
        hero.transform.position = new Vector3(0.5f, 1.2f, 0.3f);
        Step(5);
        Assert.True(money.IsDestroyed, "the hero could not take the money");
        Assert.Equal(0, GamePlayManager.Score);
    }

    private static GameObject Body(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic and weightless, the bodies stay where the test puts them; there is no floor to
        // hold them up.
        rb.isKinematic = true;
        rb.useGravity = false;
        return go;
    }
}
