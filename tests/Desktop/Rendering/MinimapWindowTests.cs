using TarvelHero.Content;
using TarvelHero.Desktop.Rendering;
using TarvelHero.Game;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace TarvelHero.Desktop.Tests.Rendering;

public class MinimapWindowTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// The corner map of level 2 drawn in the window: a red dot for a thing 15 m ahead of the hero and a blue one for
    /// a thing 15 m to the right sit where the turning map puts them, a coin far away sits on the circle, the hero's
    /// arrow points up at the centre, the ring frames the map, and outside the circle the scene shows through.
    /// </summary>
    [DisplayFact]
    public void The_corner_map_shows_its_icons_where_they_lie_the_arrow_up_and_the_scene_outside_its_circle()
    {
        TestWindow.Run(W, H, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                RaylibRenderer.Install(rt);
                rt.AddSystem(new RaylibUiRenderer());
                // The rooftop start of the flight level: no fighters, so no hit flash over the map.
                rt.Settings.SetInt(ProgressKeys.LevelNumber, 2);
                rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
                SceneList.RegisterAll(rt);
                rt.Scenes.LoadNow(SceneList.Level);
                Component.FindObjectOfType<GamePlayManager>()!.Desok();
                for (int i = 0; i < 30; i++) Frame(rt);
                // Only the things of this test on the map.
                foreach (var item in Component.FindObjectsOfType<Km_MiniMapItems>()) item.HideItem();
                var hero = Component.FindObjectOfType<Km_MiniMaps>()!.m_Target!.transform;
                var ahead = Thing(rt, "Ahead", hero.position + hero.forward * 15f, MapIconKind.Enemy);
                var right = Thing(rt, "Right", hero.position + hero.right * 15f, MapIconKind.Police);
                var far = Thing(rt, "FarRight", hero.position + hero.right * 400f, MapIconKind.Coin);
                for (int i = 0; i < 90; i++) Frame(rt);   // icons fade in, the rig settles over the hero
                Assert.Equal(30f, Km_MiniMaps.MiniMapCamera!.orthographicSize, 1);
                // The placement: 15 m of the 30 m half-view is a quarter of the 190-unit panel.
                AssertNear(new Vector2(0f, 47.5f), ahead.IconRect!.anchoredPosition, 2f);
                AssertNear(new Vector2(47.5f, 0f), right.IconRect!.anchoredPosition, 2f);
                Assert.InRange(far.IconRect!.anchoredPosition.X, 80f, 90f);

                Time.timeScale = 0f;   // the scene stands still between the two pictures below
                Frame(rt);
                var shown = Capture(rt);
                var map = rt.FindAnyByName("Map")!;
                map.SetActive(false);
                var without = Capture(rt);
                map.SetActive(true);
                try
                {
                    var box = map.GetComponent<RectTransform>()!.GetScreenRect();
                    var c = new Vector2(box.center.X, H - box.center.Y);   // top-down pixels
                    float r = box.width * 0.5f;
                    Assert.True(IsRed(Pixel(shown, c + new Vector2(0f, -47.5f))), $"no red dot ahead: {Pixel(shown, c + new Vector2(0f, -47.5f))}");
                    Assert.True(IsBlue(Pixel(shown, c + new Vector2(47.5f, 0f))), $"no blue dot on the right: {Pixel(shown, c + new Vector2(47.5f, 0f))}");
                    var coin = c + new Vector2(far.IconRect!.anchoredPosition.X, -far.IconRect.anchoredPosition.Y);
                    Assert.True(IsGold(Pixel(shown, coin)), $"no coin on the rim: {Pixel(shown, coin)}");
                    // The arrow points up: white along its body and in both wings, not in the notch under it nor past its tip.
                    foreach (var o in new[] { new Vector2(0f, -4f), new Vector2(-6f, 7f), new Vector2(6f, 7f) })
                        Assert.True(IsWhite(Pixel(shown, c + o)), $"the arrow is not at {o}: {Pixel(shown, c + o)}");
                    foreach (var o in new[] { new Vector2(0f, 10f), new Vector2(0f, -17f) })
                        Assert.False(IsWhite(Pixel(shown, c + o)), $"the arrow reaches {o}");
                    Assert.True(IsWhite(Pixel(shown, c + new Vector2(r - 3f, 0f)), 170), "no ring at the map's edge");
                    // Inside the square but outside the circle the scene shows as it does without the map; inside it does not.
                    foreach (var o in new[] { new Vector2(-r + 6f, -r + 6f), new Vector2(r - 6f, r - 6f) })
                        Assert.True(Close(Pixel(shown, c + o), Pixel(without, c + o), 12), $"the map covers its corner {o}");
                    Assert.False(Close(Pixel(shown, c + new Vector2(-30f, 30f)), Pixel(without, c + new Vector2(-30f, 30f)), 12), "the map does not cover its inside");
                }
                finally
                {
                    Raylib.UnloadImage(shown);
                    Raylib.UnloadImage(without);
                }
            }
            finally
            {
                rt.Shutdown();
                Km_MiniMaps.isFullScreen = false;
            }
        });
    }

    /// <summary>
    /// A white card tilted 40 degrees back about its middle: a camera-mode canvas draws its far (top) edge narrower
    /// than its near one, where its quad says; an overlay draws it flat, both edges alike.
    /// </summary>
    [DisplayTheory]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    [InlineData(RenderMode.ScreenSpaceOverlay)]
    public void A_tilted_card_is_drawn_in_its_canvas_perspective(RenderMode mode)
    {
        TestWindow.Run(W, H, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                RaylibRenderer.Install(rt);
                rt.AddSystem(new RaylibUiRenderer());
                rt.Scenes.LoadNow(new SceneDefinition(-1, "Tilt", _ =>
                {
                    var cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
                    cam.clearFlags = CameraClearFlags.SolidColor;
                    cam.backgroundColor = Color.black;
                    var canvas = UiFactory.Canvas("Canvas");
                    canvas.renderMode = mode;
                    canvas.worldCamera = cam;
                    var image = UiFactory.Image(canvas.transform, "Card", null, Color.white, new Vector2(300f, 300f));
                    var card = image.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
                    card.localEulerAngles = new Vector3(40f, 0f, 0f);
                }));
                Frame(rt);
                var img = Capture(rt);
                try
                {
                    // The card's rows along the screen's middle column, and its width just inside its top and bottom.
                    int top = -1, bottom = -1;
                    for (int y = 0; y < H; y++)
                        if (IsWhite(Raylib.GetImageColor(img, W / 2, y))) { if (top < 0) top = y; bottom = y; }
                    Assert.True(top >= 0, "the card is not drawn");
                    float topWidth = WhiteRun(img, top + 3), bottomWidth = WhiteRun(img, bottom - 3);
                    if (mode == RenderMode.ScreenSpaceCamera)
                    {
                        // The eye 623.5 pixels out: the top edge 96 pixels behind the screen, the bottom as far in front (measured
                        // 3 pixels inside either edge, where the card is a little wider at the top and narrower at the bottom).
                        Assert.InRange(topWidth, 300f * 623.5f / (623.5f + 96.4f) - 2f, 300f * 623.5f / (623.5f + 96.4f) + 6f);
                        Assert.InRange(bottomWidth, 300f * 623.5f / (623.5f - 96.4f) - 8f, 300f * 623.5f / (623.5f - 96.4f) + 2f);
                    }
                    else
                    {
                        Assert.InRange(topWidth - bottomWidth, -2f, 2f);
                        Assert.InRange(bottom - top + 1, 300f * MathF.Cos(40f * Mathf.Deg2Rad) - 2f, 300f * MathF.Cos(40f * Mathf.Deg2Rad) + 2f);
                    }
                }
                finally
                {
                    Raylib.UnloadImage(img);
                }
            }
            finally
            {
                rt.Shutdown();
            }
        });
    }

    /// <summary>The number of white pixels in a row of the picture.</summary>
    private static int WhiteRun(Raylib_cs.Image img, int row)
    {
        int n = 0;
        for (int x = 0; x < W; x++) if (IsWhite(Raylib.GetImageColor(img, x, row))) n++;
        return n;
    }

    private static Km_MiniMapItems Thing(Runtime rt, string name, Vector3 at, MapIconKind kind)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return MapIcons.Attach(go, kind);
    }

    private static void AssertNear(Vector2 want, Vector2 got, float tolerance) =>
        Assert.True(Vector2.Distance(want, got) <= tolerance, $"expected about {want}, got {got}");

    private static void Frame(Runtime rt) => TestWindow.Frame(rt);

    private static Raylib_cs.Image Capture(Runtime rt) => TestWindow.Capture(rt);

    private static RlColor Pixel(Raylib_cs.Image img, Vector2 p) => Raylib.GetImageColor(img, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    private static bool IsRed(RlColor c) => c.R > 170 && c.G < 90 && c.B < 90;
    private static bool IsBlue(RlColor c) => c.B > 170 && c.R < 90;
    private static bool IsGold(RlColor c) => c.R > 180 && c.G > 120 && c.B < 90;
    private static bool IsWhite(RlColor c, int floor = 200) => c.R > floor && c.G > floor && c.B > floor;
    private static bool Close(RlColor a, RlColor b, int d) => Math.Abs(a.R - b.R) <= d && Math.Abs(a.G - b.G) <= d && Math.Abs(a.B - b.B) <= d;
}
