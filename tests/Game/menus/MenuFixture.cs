/*
 * Builds the smallest menu scene the menu tests can run on and gives them direct access to its
 * controls. The constructor prepares settings and the static Next flag, registers the scenes and
 * loads scene 1, which calls Build to create and wire the objects. It does not tick, so tests call
 * Frames before expecting the components to have started. Thumbnails, markers and previews share
 * one index, level - 1, while locks are one behind because level 1 has none.
 */
namespace TarvelHero.Game.Tests;

/// <summary>
/// A menu scene reduced to what the menu's components touch: five panels, a coin label, a video button, volume
/// sliders, the carousel with twenty thumbnails in a scroll bar's range, locks, markers and previews.
/// Scenes 2 and 3 are empty stand-ins so loads can be seen.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly ScriptedInputSource Input = new();
    public MainMenuManager M = null!;
    public Slider_Menu Carousel = null!;
    public LevelSelec Select = null!;
    public Scrollbar Bar = null!;
    public Slider Music = null!, Sound = null!;
    public VolumeController Volume = null!;
    public Button Video = null!;
    public readonly List<Button> Thumbs = new();

    public MenuFixture(ISettingsStore? store = null, Action<ISettingsStore>? setup = null, bool nextClicked = false)
    {
        Rt = new Runtime(new RuntimeOptions { LogToConsole = false, Settings = store });
        Rt.GetSystem<InputSystem>().AddSource(Input);
        // Runs before the scene loads, so the components meet the prepared settings when they
        // start.
        setup?.Invoke(Rt.Settings);
        // This flag is static and outlives a fixture, so it is set every time; otherwise one
        // test's value would decide which panel the next menu opens on.
        GamePlayManager.NextButtonClicked = nextClicked;
        Rt.Scenes.Register(new SceneDefinition(1, "Menu", Build));
        Rt.Scenes.Register(new SceneDefinition(2, "Level", _ => new GameObject("LevelRoot")));
        Rt.Scenes.Register(new SceneDefinition(3, "Shop", _ => new GameObject("ShopRoot")));
        Rt.Scenes.LoadNow(1);
    }

    /// <summary>
    /// The last arm takes any other name, so a misspelt one returns the level panel instead of
    /// failing.
    /// </summary>
    public GameObject Panel(string name) => name switch
    {
        MainMenuManager.Menu => M.MenuPnl!, MainMenuManager.Setting => M.settingPnl!, MainMenuManager.Loading => M.LoadingPnl!,
        MainMenuManager.Escape => M.EscapePnl!, _ => M.LevelPnl!,
    };

    /// <summary>
    /// Counts frames, not seconds: at the default step 240 frames are four seconds. Zero runs
    /// nothing.
    /// </summary>
    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) Rt.Tick(dt); }

    private void Build(Scene _)
    {
        var canvas = UiFactory.Canvas("MenuCanvas");
        var root = canvas.transform;
        // References are filled in after AddComponent, so the component can rely on them only once
        // Build has gone past these lines.
        M = canvas.gameObject.AddComponent<MainMenuManager>();
        M.MenuPnl = Panel(root, "MenuPnl");
        M.settingPnl = Panel(root, "settingPnl");
        M.LoadingPnl = Panel(root, "LoadingPnl");
        M.EscapePnl = Panel(root, "EscapePnl");
        M.LevelPnl = Panel(root, "LevelPnl");
        M.CoinsText = UiFactory.Text(root, "CoinsText", "");
        Video = UiFactory.Button(root, "WatchVideo", "video", new Vector2(100f, 40f), Color.white);
        M.VideoButton = Video.gameObject;

        var music = new GameObject("Music");
        music.AddComponent<AudioSource>();
        Music = UiFactory.Slider(root, "MusicSlider", new Vector2(200f, 20f), Color.white, Color.black);
        Sound = UiFactory.Slider(root, "soundSlider", new Vector2(200f, 20f), Color.white, Color.black);
        // Placed on the object that holds the AudioSource, which is how tests get from the
        // controller to the music volume.
        Volume = music.AddComponent<VolumeController>();
        Volume.MusicSlider = Music;
        Volume.soundSlider = Sound;

        var lp = M.LevelPnl.transform;
        Bar = UiFactory.Scrollbar(lp, "Bar", new Vector2(600f, 14f), Color.white, Color.black);
        var content = UiFactory.Rect(lp, "Content", new Vector2(3000f, 150f));
        // The carousel and the selector sit on the level panel itself, so they go on and off with
        // it.
        Carousel = M.LevelPnl.AddComponent<Slider_Menu>();
        Carousel.HorizontalScrollBar = Bar;
        Carousel.Enable_Show_ScrollBar = true;
        Carousel.ScrollContent = content;
        Select = M.LevelPnl.AddComponent<LevelSelec>();
        var locks = new GameObject[19];
        var marks = new GameObject[20];
        var images = new GameObject[20];
        // Build belongs to the scene definition and would run again on a reload; without clearing,
        // old buttons would stay in front of the new ones.
        Thumbs.Clear();
        for (int i = 0; i < 20; i++)
        {
            // A fresh local for each pass, captured by the click handler. Capturing i instead
            // would leave all the buttons with its final value of 20.
            int level = i + 1;
            var b = UiFactory.Button(content.transform, $"Thumbnail{level}", "", new Vector2(240f, 150f), Color.white);
            b.onClick.AddListener(() => M.playlevel(level));
            Thumbs.Add(b);
            Carousel.LevelThumbnails.Add(b.gameObject);
            marks[i] = new GameObject($"Level{level}");
            // Markers start hidden, but previews and locks start visible, so the selector has to
            // switch off the ones that should not show.
            marks[i].SetActive(false);
            images[i] = new GameObject($"Image{level}");
            if (i > 0) locks[i - 1] = new GameObject($"Lock{level}");
        }
        Select.Level = marks;
        Select.Lock = locks;
        // An array copy holding the same objects as the carousel's list, so both components work
        // on identical thumbnails.
        Select.LevelImages = Carousel.LevelThumbnails.ToArray();
        Select.Images = images;
    }

    private static GameObject Panel(Transform root, string name)
    {
        var r = UiFactory.Rect(root, name);
        return r.gameObject;
    }

    public void Dispose() => Rt.Dispose();
}
