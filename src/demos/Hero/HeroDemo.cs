namespace TarvelHero.Demos;

/// <summary>
/// A small block of streets to try the hero in: buildings to fly over and hide the camera behind, a low wall,
/// crates to pull with the rope, and the on-screen controls.
/// </summary>
public static class HeroDemo
{
    public static HeroRefs? Last { get; private set; }

    public static void Build(Scene scene)
    {
        DemoEnvironment.Apply(0.004f);

        var ground = Primitives.CreateObject(PrimitiveType.Cube, "Ground", new Material("Standard") { name = "Street", color = new Color(0.42f, 0.43f, 0.45f) });
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(300f, 1f, 300f);
        ground.AddComponent<BoxCollider>();

        var facades = new[] { Color.FromHex(0xC9B79C), Color.FromHex(0xA0584A), Color.FromHex(0x8C96A4), Color.FromHex(0xE2DACB) };
        int k = 0;
        for (int gx = -2; gx <= 2; gx++)
            for (int gz = -2; gz <= 2; gz++)
            {
                if (gx == 0 && (gz == 0 || gz == -1)) continue;   // the square where the hero starts
                float h = 8f + ((gx * 7 + gz * 13 + 40) % 5) * 6f;
                Building(new Vector3(gx * 30f, 0f, gz * 30f + 12f), new Vector3(16f, h, 16f), facades[k++ % facades.Length]);
            }
        Building(new Vector3(0f, 0f, -6f), new Vector3(10f, 2.2f, 0.6f), Color.FromHex(0x6E6A64));   // the low wall behind the start

        // Crates on the street and on a loading dock at chest height, where the rope's aim meets them.
        var crates = new List<Vector3>();
        for (int i = 0; i < 4; i++) crates.Add(new Vector3(-7f + i * 2.4f, 0f, 13f + (i % 2) * 1.5f));
        Building(new Vector3(3.5f, 0f, 16f), new Vector3(7f, 1f, 3f), Color.FromHex(0x5A5550));
        for (int i = 0; i < 3; i++) crates.Add(new Vector3(1.2f + i * 1.6f, 1f, 16f));
        CrateTemplate.Scatter(crates);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 800f;
        var hero = HeroTemplate.Build(new Vector3(0f, 0f, -2f), 0f, camera, HeroSounds.FromBank());
        Last = hero;

        var canvas = UiFactory.Canvas("HeroCanvas");
        var panel = canvas.transform;
        OnScreenControls.TouchPad(panel);
        OnScreenControls.Joystick(panel, new Color(1f, 1f, 1f, 0.25f));

        var actions = OnScreenControls.ActionButtons(panel);
        var controls = HeroControls.Build(panel, hero);
        HeroTemplate.WireControls(hero, actions.Run, controls.straitFlyButton, controls.RopeButton);
    }

    private static void Building(Vector3 foot, Vector3 size, Color c)
    {
        var b = Primitives.CreateObject(PrimitiveType.Cube, "Building", new Material("Standard") { name = "Facade", color = c });
        b.transform.position = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        b.transform.localScale = size;
        b.AddComponent<BoxCollider>();
        b.GetComponent<MeshRenderer>()!.isStatic = true;
    }
}
