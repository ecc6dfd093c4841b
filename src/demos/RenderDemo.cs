/*
 * Builds the whole rendering scene in one pass: ground, static town, movers with lights, rope, two
 * cameras and the interface. Build only creates and configures objects; the demo components it
 * attaches are left to act once the scene runs. Later parts lean on earlier ones: the rope looks
 * up the first mover by name, the inset follower takes the main camera, and the inset texture
 * links the second camera to the panel's picture. One seeded random generator feeds the town and
 * then the movers, so the order of its calls is part of the layout.
 */
namespace TarvelHero.Demos;

/// <summary>
/// A lit, fogged town of 2,000 static boxes with 100 moving objects, a few coloured point lights, a rope
/// line and a second camera that films the town from above into a render texture shown in a corner.
/// </summary>
public static class RenderDemo
{
    /// <summary>
    /// StaticBoxes counts boxes actually placed, not positions tried.
    /// </summary>
    public const int StaticBoxes = 2000, MovingObjects = 100;

    /// <summary>The inset camera's picture, for the interface panel that shows it.</summary>
    public static RenderTexture? InsetTexture { get; private set; }

    public static void Build(Scene scene)
    {
        // The fixed seed gives the same town on every run. Adding, removing or reordering a draw
        // changes everything drawn after it, the movers included.
        var rng = new Xorshift(20261222);

        DemoEnvironment.Apply(fogDensity: 0.0055f);

        // Ground: a tiled paving texture on a 400 x 400 plane.
        var paving = new Texture2D(64, 64) { name = "Paving", filterMode = FilterMode.Trilinear };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Joints fall on pixels 0, 1, 32 and 33, so one texture holds two slabs each way.
                // Repeated 100 times over 400 units it covers 4 units, which makes a slab 2 units
                // wide.
                bool joint = x % 32 < 2 || y % 32 < 2;
                float n = 0.9f + 0.1f * Mathf.PerlinNoise(x * 0.2f, y * 0.2f);
                paving.SetPixel(x, y, joint ? new Color(0.35f, 0.35f, 0.34f) : new Color(0.56f * n, 0.58f * n, 0.52f * n));
            }
        // SetPixel only changes the pixels held in memory; Apply sends them to the texture that is
        // drawn.
        paving.Apply();
        var groundMat = new Material("Standard") { name = "Ground", mainTexture = paving, mainTextureScale = new Vector2(100, 100) };
        var ground = Primitives.CreateObject(PrimitiveType.Plane, "Ground", groundMat);
        ground.transform.localScale = new Vector3(40, 1, 40);
        ground.GetComponent<MeshRenderer>()!.isStatic = true;

        // The town: boxes on a street grid, a handful of facade colours.
        var palette = new[]
        {
            new Color(0.82f, 0.74f, 0.62f), new Color(0.70f, 0.42f, 0.34f), new Color(0.56f, 0.60f, 0.66f),
            new Color(0.90f, 0.86f, 0.78f), new Color(0.45f, 0.50f, 0.42f), new Color(0.62f, 0.55f, 0.70f),
        };
        // One material per colour, shared by the boxes that pick it, so a change to one of them,
        // like the gloss below, shows on all of its boxes.
        var facades = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++) facades[i] = new Material("Standard") { name = $"Facade{i}", color = palette[i] };
        facades[2].SetFloat("_Glossiness", 0.5f);
        var town = new GameObject("Town");
        var cube = Primitives.Get(PrimitiveType.Cube);
        int placed = 0;
        // A rejected position draws again without raising placed, so the loop ends with exactly
        // StaticBoxes boxes and unbroken numbering in their names.
        while (placed < StaticBoxes)
        {
            // The remainder keeps the sign of x, so its absolute value serves both sides of the
            // centre: -50 gives -2 and is rejected, 40 gives 16 and passes. The plaza test needs
            // both x and z to be within 22.
            float x = rng.Range(-170f, 170f), z = rng.Range(-170f, 170f);
            // Keep streets free every 24 units and a plaza in the middle.
            if (MathF.Abs(x % 24f) < 5f || MathF.Abs(z % 24f) < 5f || (MathF.Abs(x) < 22f && MathF.Abs(z) < 22f)) continue;
            float w = rng.Range(3f, 8f), d = rng.Range(3f, 8f);
            // Most boxes are 3 to 10 high; about 15 in 100 get another 10 to 34, which makes
            // towers of 13 to 44.
            float h = rng.Range(3f, 10f) + (rng.NextUnit() < 0.15f ? rng.Range(10f, 34f) : 0f);
            var box = new GameObject($"Block{placed}");
            box.transform.SetParent(town.transform, false);
            // The cube's pivot is at its centre, so lifting it by half its height stands it on the
            // ground: a box 10 high sits at 5 and spans 0 to 10.
            box.transform.position = new Vector3(x, h * 0.5f, z);
            box.transform.localScale = new Vector3(w, h, d);
            box.transform.eulerAngles = new Vector3(0, rng.NextUnit() < 0.2f ? rng.Range(0f, 90f) : 0f, 0);
            box.AddComponent<MeshFilter>().sharedMesh = cube;
            var r = box.AddComponent<MeshRenderer>();
            r.sharedMaterial = facades[rng.Range(0, facades.Length)];
            r.isStatic = true;
            placed++;
        }

        // Moving things around the plaza and along the streets.
        var shapes = new[] { PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cube, PrimitiveType.Torus, PrimitiveType.Cylinder };
        var lightColours = new[] { new Color(1f, 0.55f, 0.2f), new Color(0.3f, 0.6f, 1f), new Color(1f, 0.3f, 0.5f), new Color(0.4f, 1f, 0.5f) };
        for (int i = 0; i < MovingObjects; i++)
        {
            var colour = Color.Lerp(new Color(0.95f, 0.35f, 0.15f), new Color(0.15f, 0.55f, 0.95f), rng.NextUnit());
            // Each mover has a material of its own, since the colour is drawn per object and the
            // first eight are recoloured below without touching the others.
            var mat = new Material("Standard") { name = $"Mover{i}", color = colour };
            mat.SetFloat("_Glossiness", 0.6f);
            var go = Primitives.CreateObject(shapes[i % shapes.Length], $"Mover{i}", mat);
            var mover = go.AddComponent<DemoMover>();
            mover.centre = new Vector3(rng.Range(-60f, 60f), 0, rng.Range(-60f, 60f));
            mover.radius = rng.Range(4f, 20f);
            // About half the movers get a negative speed, so they run the opposite way.
            mover.speed = rng.Range(0.3f, 1.2f) * (rng.NextUnit() < 0.5f ? -1f : 1f);
            mover.height = rng.Range(1f, 6f);
            mover.phase = rng.Range(0f, MathF.Tau);
            go.transform.localScale = Vector3.One * rng.Range(0.8f, 2.2f);
            // The first eight movers carry point lights, with the four colours used twice: movers
            // 1 and 5 are both blue. The light's colour replaces the blended one, and the emission
            // makes the object look like the source.
            if (i < 8)
            {
                var l = go.AddComponent<Light>();
                l.type = LightType.Point;
                l.color = lightColours[i % lightColours.Length];
                l.intensity = 2.2f;
                l.range = 16f;
                mat.color = l.color;
                mat.SetColor("_EmissionColor", l.color * 0.6f);
            }
        }

        // A rope from a tall mast to the first mover.
        var mast = Primitives.CreateObject(PrimitiveType.Cylinder, "Mast", new Material("Standard") { color = new Color(0.55f, 0.55f, 0.6f) });
        mast.transform.position = new Vector3(0, 6, 0);
        mast.transform.localScale = new Vector3(0.6f, 6f, 0.6f);
        var rope = mast.AddComponent<DemoRope>();
        // Found by the name given in the loop above, so this has to come after it, and renaming
        // the movers breaks the rope.
        rope.target = GameObject.Find("Mover0")!.transform;
        var line = mast.AddComponent<LineRenderer>();
        line.startWidth = 0.25f;
        line.endWidth = 0.1f;
        line.startColor = new Color(1f, 0.9f, 0.3f);
        line.endColor = new Color(1f, 0.4f, 0.1f);

        // The main camera circles the plaza.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 600f;
        var orbit = camGo.AddComponent<DemoOrbit>();
        orbit.radius = 60f;
        orbit.height = 46f;

        // The inset camera looks straight down and renders into a texture.
        InsetTexture = new RenderTexture(384, 216, 16) { name = "Inset" };
        var insetGo = new GameObject("Inset Camera");
        insetGo.transform.position = new Vector3(0, 120, 0);
        insetGo.transform.eulerAngles = new Vector3(90, 0, 0);
        var inset = insetGo.AddComponent<Camera>();
        inset.orthographic = true;
        // This is half the visible height: the picture covers 120 units by about 213 at 16:9. From
        // 120 up, the far plane at 300 reaches well past the ground.
        inset.orthographicSize = 60f;
        inset.clearFlags = CameraClearFlags.SolidColor;
        inset.backgroundColor = new Color(0.12f, 0.14f, 0.18f);
        inset.targetTexture = InsetTexture;
        inset.farClipPlane = 300f;
        var follow = insetGo.AddComponent<DemoFollowAbove>();
        follow.target = camGo.transform;

        // The inset in an interface panel, with two buttons; a crosshair through the immediate-mode pass.
        var canvas = UiFactory.Canvas("Canvas");
        // The panel's 416 leaves 16 on either side of the 384-wide view. The view starts 40 down
        // and ends at 256, just above the buttons at 262.
        var panel = UiFactory.Image(canvas.transform, "Inset Panel", SpriteFactory.RoundedRect(12), UiFactory.PanelColor);
        panel.rectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(416, 300));
        var title = UiFactory.Text(panel.transform, "Title", "Overhead camera", 20, new Color(0.85f, 0.9f, 1f), TextAnchor.MiddleLeft);
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(16, -8), new Vector2(300, 28));
        var view = new GameObject("Inset View");
        view.transform.SetParent(panel.transform, false);
        var raw = view.AddComponent<RawImage>();
        raw.texture = InsetTexture;
        // The picture is only for show and must not take pointer hits.
        raw.raycastTarget = false;
        raw.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(384, 216));
        // Both buttons call this one component, so it gets the inset camera and view before the
        // listeners are added.
        var controls = panel.gameObject.AddComponent<DemoControls>();
        controls.insetCamera = inset;
        controls.insetView = view;
        var toggle = UiFactory.Button(panel.transform, "ToggleInset", "Inset", new Vector2(120, 34), new Color(0.25f, 0.45f, 0.85f), fontSize: 18);
        // 148 is the right margin of 16, the Fog button's 120 and a gap of 12.
        toggle.rectTransform.Place(new Vector2(1, 1), new Vector2(-148, -262), new Vector2(120, 34));
        toggle.onClick.AddListener(controls.ToggleInset);
        var fog = UiFactory.Button(panel.transform, "ToggleFog", "Fog", new Vector2(120, 34), new Color(0.35f, 0.55f, 0.45f), fontSize: 18);
        fog.rectTransform.Place(new Vector2(1, 1), new Vector2(-16, -262), new Vector2(120, 34));
        fog.onClick.AddListener(controls.ToggleFog);
        new GameObject("Crosshair").AddComponent<DemoCrosshair>().crosshair = DemoCrosshair.MakeTexture();
    }
}
