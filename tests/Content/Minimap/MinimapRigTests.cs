using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class MinimapRigTests
{
    [Fact]
    public void The_level_map_films_the_city_picture_for_itself_alone_and_grows_into_the_full_screen_map_with_its_buttons()
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        try
        {
            rt.Settings.SetInt(ProgressKeys.LevelNumber, 6);
            rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
            SceneList.RegisterAll(rt);
            rt.Scenes.LoadNow(SceneList.Level);
            var map = Component.FindObjectOfType<Km_MiniMaps>()!;
            var panel = rt.FindAnyByName("Map")!.GetComponent<RectTransform>()!;
            Assert.Same(panel, Km_MiniMaps.MapUIRoot);
            Assert.Same(map.MMCamera, Km_MiniMaps.MiniMapCamera);
            Assert.Equal(1 << 10, map.MMCamera!.cullingMask);
            Assert.Equal(0, Camera.main!.cullingMask & (1 << 10));      // the hero's camera never sees the picture
            var plane = map.MapPlaneInstance!;
            Assert.Equal(10, plane.layer);
            var layout = CityGenerator.Generate(CityGenerator.DefaultSeed);
            Assert.Equal(layout.Ground.Extent.width / 10f, plane.transform.localScale.X, 3);
            Assert.Equal(layout.GroundY, plane.transform.position.Y, 3);
            Assert.Equal("LEVEL 6  -  Back up the police", map.LevelName);

            for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
            // The hospitals, far from this level's start, sit on the round corner map's circle, inside its edge.
            // The level's fighters carry their own dots; the hospitals are the ones named so.
            var icons = ((List<object[]>)rt.Probes.Read("minimap.icons")!).FindAll(i => ((string)i[0]).StartsWith("Hospital", StringComparison.Ordinal));
            Assert.Equal(layout.Places.Hospitals.Length, icons.Count);
            // The hero's arrow is drawn over every icon.
            int arrow = map.PlayerIcon!.transform.GetSiblingIndex();
            foreach (var item in Component.FindObjectsOfType<Km_MiniMapItems>())
                if (item.IconRect is { } r) Assert.True(r.transform.GetSiblingIndex() < arrow, $"{item.name}'s icon is drawn over the hero's arrow");
            foreach (var icon in icons)
            {
                var at = (Vector2)icon[1];
                Assert.InRange(at.Length(), 80f, 88f);
                Assert.True((bool)icon[3]);
            }

            // The briefing covers the screen; its button opens once the mission text is typed out.
            for (int i = 0; i < 1200 && !(bool)rt.Probes.Read("Desok.interactable")!; i++) rt.Tick(1f / 60f);
            Assert.True(EventSystem.ClickObject(rt, "Desok"));
            rt.Tick(1f / 60f);

            // A hospital's icon, held on the rim, opens its bubble when clicked, kept whole inside the round map,
            // and closes it on the next click.
            var bubble = rt.FindAnyByName("Icon Hospital1")!.transform.Find("InfoBubble")!;
            var bubbleGroup = bubble.gameObject.GetComponent<CanvasGroup>()!;
            Assert.Equal("Hospital", bubble.Find("InfoText")!.gameObject.GetComponent<Text>()!.text);
            Assert.True(EventSystem.ClickObject(rt, "Icon Hospital1"));
            for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
            Assert.Equal(1f, bubbleGroup.alpha, 3);
            var mapRect = panel.GetScreenRect();
            var shown = bubble.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
            foreach (var corner in new[] { new Vector2(shown.xMin, shown.yMin), new Vector2(shown.xMax, shown.yMax), new Vector2(shown.xMin, shown.yMax), new Vector2(shown.xMax, shown.yMin) })
                Assert.True(Vector2.Distance(corner, mapRect.center) <= mapRect.width * 0.5f, $"the bubble {shown} leaves the round map {mapRect}");
            Assert.False(Km_MiniMaps.isFullScreen);   // the icon took the click, not the map under it
            Assert.True(EventSystem.ClickObject(rt, "Icon Hospital1"));
            for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
            Assert.Equal(0f, bubbleGroup.alpha, 3);

            Assert.True(EventSystem.ClickObject(rt, "ToggleSize"));
            Assert.True(Km_MiniMaps.isFullScreen);
            rt.Tick(1f / 60f);
            Assert.True(EventSystem.ClickObject(rt, "ZoomIn"));
            Assert.Equal(77f, map.height);
            Assert.Equal(77f, rt.Settings.GetFloat(Km_MiniMaps.MMHeightKey));
            Assert.True(EventSystem.ClickObject(rt, "ToggleSize"));
            rt.Tick(1f / 60f);
            Assert.False(rt.FindAnyByName("ZoomIn")!.activeInHierarchy);   // the corner map has no zoom buttons
            Assert.Equal(77f, map.height);

            // Drawn on demand: a settled map costs no drawing; a move draws it again.
            var renders = RenderSystem.Of(rt);
            for (int i = 0; i < 400; i++) rt.Tick(1f / 60f);
            rt.Tick(1f / 60f);
            int settled = renders.CameraRendersLastFrame;
            map.m_Target!.transform.position += new Vector3(5f, 0f, 0f);
            rt.Tick(1f / 60f);
            rt.Tick(1f / 60f);
            Assert.Equal(settled + 1, renders.CameraRendersLastFrame);

            // A hit on the hero blinks the map at once, and briefly. The level's gang is sent away: the test deals the blows.
            foreach (var f in Component.FindObjectsOfType<FighterAI>()) f.gameObject.SetActive(false);
            var flash = rt.FindAnyByName("HitFlash")!.GetComponent<Animator>()!;
            var tint = flash.GetComponent<CanvasGroup>()!;
            for (int i = 0; i < 120; i++) rt.Tick(1f / 60f);
            GamePlayManager.Health -= 10f;
            rt.Tick(1f / 60f);
            rt.Tick(1f / 60f);
            var state = flash.GetCurrentAnimatorStateInfo(0);
            Assert.True(state.IsName("HitEffect"));
            Assert.InRange(state.normalizedTime, 0f, 0.1f);
            float peak = tint.alpha;
            for (int i = 0; i < 6; i++) { rt.Tick(1f / 60f); peak = MathF.Max(peak, tint.alpha); }
            Assert.True(peak > 0.5f, $"the flash is faint: {peak}");
            for (int i = 0; i < 24; i++) rt.Tick(1f / 60f);
            Assert.Equal(0f, tint.alpha, 2);

            // A beating, a blow every quarter second for six seconds: the map blinks now and then and is clear between.
            int red = 0, blinks = 0;
            bool was = false;
            for (int i = 0; i < 360; i++)
            {
                if (i % 15 == 0) GamePlayManager.Health -= 1f;
                rt.Tick(1f / 60f);
                bool now = tint.alpha > 0.05f;
                if (now) red++;
                if (now && !was) blinks++;
                was = now;
            }
            Assert.InRange(blinks, 3, 5);
            Assert.True(red < 360 / 3, $"the map was red {red} of 360 frames");
        }
        finally
        {
            rt.Shutdown();
            Km_MiniMaps.isFullScreen = false;
        }
    }

    [Fact]
    public void The_compass_strip_and_the_hints_under_the_countdown_cover_nothing_else_at_the_top_of_the_screen()
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        try
        {
            // Level 2 shows the flight hint; the other top panels are laid out in every level and shown now and then.
            rt.Settings.SetInt(ProgressKeys.LevelNumber, 2);
            rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
            SceneList.RegisterAll(rt);
            rt.Scenes.LoadNow(SceneList.Level);
            rt.Tick(1f / 60f);
            Assert.True(rt.FindAnyByName("flyDes")!.activeInHierarchy);
            Rect At(string name) => rt.FindAnyByName(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
            string[] others = { "TimerCard", "HealthCard", "ScoreCard", "pause", "Map", "DrownWarning", "Bg" };
            foreach (var other in others)
            {
                Assert.False(Overlap(At("CompassRoot"), At(other)), $"the compass strip overlaps {other}");
                Assert.False(Overlap(At("flyDes"), At(other)), $"the flight hint overlaps {other}");
            }
            Assert.False(Overlap(At("CompassRoot"), At("flyDes")), "the compass strip overlaps the flight hint");
            // The tutorial card takes the same row in level 1, which has no flight hint; the compass stays clear of it.
            Assert.False(Overlap(At("CompassRoot"), At("TutorialPnl")), "the compass strip overlaps the tutorial card");
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
