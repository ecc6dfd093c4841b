/*
 * Tests buying, browsing and choosing characters in the shop, and how the chosen skin reaches the
 * hero in a level. ShopFixture builds the shop scene, loads it and ticks once, so PlayerSelect has
 * already set up position 1 when a test begins. Purchases and the selection live in settings under
 * Buy, IfBuy and SelectedSkin, which the tests write beforehand or read afterwards. PlayerTextures
 * takes the skin from the same settings, so the last tests cover the path from ownership to the
 * material.
 */
namespace TarvelHero.Game.Tests;

/// <summary>The shop reduced to its controls, wired as the shop scene wires them; it starts at position 1.</summary>
public sealed class ShopFixture : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    public PlayerSelect S = null!;

    public ShopFixture(Action<ISettingsStore>? setup = null)
    {
        // Ownership and coins have to be stored before the load, because the tick at the end
        // already decides which buttons and marks are shown.
        setup?.Invoke(Rt.Settings);
        Rt.Scenes.Register(new SceneDefinition(1, "Menu", _ => new GameObject("MenuRoot")));
        Rt.Scenes.Register(new SceneDefinition(3, "Shop", Build));
        Rt.Scenes.LoadNow(3);
        Rt.Tick(1f / 60f);
    }

    /// <summary>
    /// Inactive unless asked otherwise, so a button found active later was switched on by the shop.
    /// The object's name is also its label.
    /// </summary>
    private static Button B(Transform root, string name, bool active = false)
    {
        var b = UiFactory.Button(root, name, name, new Vector2(100f, 40f), Color.white);
        b.gameObject.SetActive(active);
        return b;
    }

    private static GameObject O(string name, bool active = false)
    {
        var g = new GameObject(name);
        g.SetActive(active);
        return g;
    }

    private void Build(Scene _)
    {
        var canvas = UiFactory.Canvas("ShopCanvas");
        var r = canvas.transform;
        S = canvas.gameObject.AddComponent<PlayerSelect>();
        // Next1 and previous1 join characters 1 and 2, Next2 and previous2 join 2 and 3, so
        // character 2 shows Next2 together with previous1.
        S.ButtonN = new[] { B(r, "Next1", true), B(r, "Next2") };
        S.ButtonP = new[] { B(r, "previous1"), B(r, "previous2") };
        S.TotalCoinsText = UiFactory.Text(r, "TotalCoinsText", "");
        // Buy buttons, locks and select buttons all start hidden, even for character 1; the shop
        // must bring up the right ones from ownership on its first tick.
        S.BuyP1 = B(r, "BuyPlayer1"); S.BuyP2 = B(r, "BuyPlayer2"); S.BuyP3 = B(r, "BuyPlayer3");
        S.Lock1 = O("Lock1"); S.Lock2 = O("Lock2"); S.Lock3 = O("Lock3");
        S.SuccessPanel = O("SuccessPanel"); S.SorryPanel = O("SorryPanel");
        S.Backb = B(r, "Back", true);
        S.SelectButton = new[] { B(r, "select1"), B(r, "select2"), B(r, "select3") };
        S.SelectedMark = new[] { O("Worn1"), O("Worn2"), O("Worn3") };
        // Only the first character is visible at the start, matching position 1.
        S.player = new[] { O("Player1", true), O("Player2"), O("Player3") };
        S.VideoButton = B(r, "WatchVideo", true).gameObject;
        var rig = new GameObject("Rig");
        S.animation = rig.AddComponent<Animation>();
        // Clips are looked up by these exact names, so their uneven spelling has to match what the
        // shop plays. Each lasts half a second.
        foreach (var clip in new[] { "p1,p2", "p2,p3", "p2top1", "p3top2" }) S.animation.AddClip(new AnimationClip(clip, 0.5f), clip);
    }

    public void Dispose() => Rt.Dispose();
}

public class ShopTests
{
    /// <summary>
    /// Joins the visible controls into one string, so a test fails on a control too many as well as
    /// on one missing, and on a changed order.
    /// </summary>
    private static string Shown(PlayerSelect s) => string.Join(",", s.ShownNames());

    /// <summary>
    /// The price is inclusive: 499 is refused with nothing taken, 500 leaves 0, and 650 leaves 150.
    /// </summary>
    [Theory]
    [InlineData(499, false, 499)]
    [InlineData(500, true, 0)]
    [InlineData(650, true, 150)]
    public void Buying_character_1_needs_500_coins(int coins, bool bought, int left)
    {
        using var f = new ShopFixture(s => s.SetInt("TotalCoins", coins));
        f.S.BuyPlayer1();
        var st = f.Rt.Settings;
        Assert.Equal(left, st.GetInt("TotalCoins"));
        Assert.Equal(bought ? 1 : 0, st.GetInt("Buy1"));
        Assert.Equal(bought ? 1 : 0, st.GetInt("IfBuy1"));
        Assert.Equal(bought, f.S.SuccessPanel!.activeSelf);
        Assert.Equal(!bought, f.S.SorryPanel!.activeSelf);
        // Either result panel hides the Back button, and the matching Ok call must both close the
        // panel and bring the button back.
        Assert.False(f.S.Backb!.gameObject.activeSelf);
        Assert.Equal(bought, f.S.SelectButton[0].gameObject.activeSelf);
        Assert.Equal(!bought, f.S.BuyP1!.gameObject.activeSelf);
        if (bought) f.S.SuccessOk(); else f.S.SorryOk();
        Assert.True(f.S.Backb.gameObject.activeSelf);
        Assert.False(f.S.SuccessPanel.activeSelf || f.S.SorryPanel.activeSelf);
    }

    [Fact]
    public void Moving_along_shows_each_characters_buy_and_lock_or_its_select_by_ownership()
    {
        // Both flags are set because a purchase writes both, so character 2 looks exactly as if it
        // had been bought.
        using var f = new ShopFixture(s => { s.SetInt("Buy2", 1); s.SetInt("IfBuy2", 1); });
        Assert.Equal("BuyPlayer1,Lock1,Next1", Shown(f.S));
        f.S.Next1();   // to the owned character 2
        Assert.Equal("select2,Next2,previous1", Shown(f.S));
        Assert.Equal(2, f.S.position);
        Assert.True(f.S.animation!.IsPlaying("p1,p2"));
        // No time passes between moves, so the controls change at once and do not wait for the
        // camera clip to end.
        f.S.Next2();   // to character 3, not owned
        Assert.Equal("BuyPlayer3,Lock3,previous2", Shown(f.S));
        Assert.True(f.S.player[2].activeSelf && !f.S.player[0].activeSelf && !f.S.player[1].activeSelf);
        f.S.previous2();
        Assert.Equal("select2,Next2,previous1", Shown(f.S));
        f.S.previous1();
        Assert.Equal("BuyPlayer1,Lock1,Next1", Shown(f.S));
        Assert.Equal(1, f.S.position);
    }

    [Fact]
    public void Back_always_opens_the_menu_at_its_main_panel()
    {
        using var f = new ShopFixture();
        // Set to true on purpose: left that way, the menu would open on its level panel, so Back
        // has to clear it.
        GamePlayManager.NextButtonClicked = true;
        f.S.Back();
        f.Rt.Tick(1f / 60f);
        Assert.False(GamePlayManager.NextButtonClicked);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData(new[] { 1, 3 }, 0, 3)]
    [InlineData(new[] { 2 }, 0, 2)]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 1, 3 }, 1, 1)]   // the selected skin is worn, not the highest
    [InlineData(new[] { 1 }, 3, 1)]      // a selection that is not owned falls back to what is owned
    public void The_hero_wears_the_selected_skin_else_the_highest_owned(int[] owned, int selected, int worn)
    {
        using var f = new ShopFixture(s =>
        {
            foreach (var o in owned) s.SetInt("Buy" + o, 1);
            if (selected > 0) s.SetInt("SelectedSkin", selected);
        });
        // 0 means no skin. Owning 1 and 3 with no selection gives 3, selecting 1 gives 1, and
        // selecting 3 while owning just 1 falls back to 1.
        Assert.Equal(worn, PlayerTextures.SkinToWear());
        // Marks count from 0 and skins from 1. When worn is 0 nothing matches, so no mark may be
        // on.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1 == worn, f.S.SelectedMark[i].activeSelf);
    }

    [Fact]
    public void Selecting_marks_the_choice_and_keeps_the_owned_flag()
    {
        // With 1 and 3 owned and nothing selected, skin 3 is the one worn, so select1 has to move
        // the mark away from it.
        using var f = new ShopFixture(s => { s.SetInt("Buy1", 1); s.SetInt("Buy3", 1); s.SetInt("IfBuy1", 1); s.SetInt("IfBuy3", 1); });
        f.S.select1();
        Assert.Equal(1, f.Rt.Settings.GetInt("SelectedSkin"));
        Assert.Equal(1, f.Rt.Settings.GetInt("Buy1"));
        Assert.True(f.S.SelectedMark[0].activeSelf);
        Assert.False(f.S.SelectedMark[2].activeSelf);
    }

    [Fact]
    public void PlayerTextures_dresses_the_hero_and_leaves_its_texture_when_nothing_is_owned()
    {
        // One pass owns nothing and the other owns skin 2. Each has its own runtime, disposed at
        // the end of the pass, so no settings carry over.
        foreach (var owned in new[] { 0, 2 })
        {
            using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            if (owned > 0) rt.Settings.SetInt("Buy" + owned, 1);
            var own = new Texture2D(2, 2) { name = "own" };
            var skins = new[] { new Texture2D(2, 2) { name = "P1" }, new Texture2D(2, 2) { name = "P2" }, new Texture2D(2, 2) { name = "P3" } };
            SkinnedMeshRenderer? body = null;
            rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
            {
                // The texture component is given just the three skins, so it must find the hero
                // and the renderer on its child by itself. They are built first so that they exist
                // when it looks.
                var player = new GameObject("Player") { tag = "Player" };
                var b = new GameObject("Body");
                b.transform.SetParent(player.transform, false);
                body = b.AddComponent<SkinnedMeshRenderer>();
                body.sharedMaterial = new Material("Standard") { mainTexture = own };
                var t = new GameObject("PlayerTextures").AddComponent<PlayerTextures>();
                t.P1 = skins[0]; t.P2 = skins[1]; t.P3 = skins[2];
            }));
            rt.Tick(1f / 60f);
            // The comparison is by reference: skin 2 must be skins[1] itself, and with nothing
            // owned the hero's own texture object must still be in place.
            Assert.Same(owned == 0 ? own : skins[owned - 1], body!.sharedMaterial!.mainTexture);
        }
    }
}
