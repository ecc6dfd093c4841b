using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// Turns the city's water object into the live river: a grid fine enough for gentle waves, our water material, the
/// planar reflection and the two water animators. The object moves up to the surface so the reflection plane
/// (its position and up direction) lies on the water.
/// </summary>
public static class RiverWater
{
    /// <summary>Grid spacing of the water mesh in metres: waves need vertices, the frame budget wants few.</summary>
    public const float GridStep = 4f;

    /// <summary>
    /// The layer of what the river mirrors: the city's walls, bridges and trees along its banks (see
    /// <see cref="CityDressing"/>). Ground and roofs face away from a view from under the water and would only cost draws.
    /// </summary>
    public const int ReflectedLayer = 12;

    /// <summary>
    /// Layers the river reflects: the riverside and the people (one draw each, on their bodies' layer). The default
    /// layer (vehicles, mission objects, props) would add hundreds of draws for shapes a few pixels tall in a rippled
    /// mirror; the water itself (layer 4) is never reflected.
    /// </summary>
    public const int ReflectedLayers = 1 << ReflectedLayer | 1 << PuppetBuilder.BodyLayer;

    /// <summary>
    /// The reflection cameras' share of every draw distance: furniture within about 45 m of the mirrored eye, trees
    /// within 80 m, large props within 95 m; façades, quays and bridges have none and always show.
    /// </summary>
    public const float ReflectionDetailScale = 0.3f;

    /// <summary>Beyond this distance from the view the river's grid stands still (its ripples still drift in the texture).</summary>
    public const float StillBeyond = 90f;

    /// <summary>A quarter of a 1280 x 720 screen's pixels is plenty for a rippled mirror and keeps the extra view cheap.</summary>
    public const int Resolution = 256;

    static RiverWater() => LayerMask.SetLayerName(ReflectedLayer, "Reflected");

    public static PlanarRealtimeReflect Setup(GameObject water, Rect area, float surfaceY, int resolution = Resolution)
    {
        var t = water.transform;
        var offset = surfaceY - t.position.Y;
        t.position += new Vector3(0f, offset, 0f);
        // The drowning box keeps its place in the world.
        if (water.GetComponent<BoxCollider>() is { } box) box.center -= new Vector3(0f, offset, 0f);

        var filter = water.GetComponent<MeshFilter>() ?? water.AddComponent<MeshFilter>();
        filter.sharedMesh = Grid(area, GridStep, t.position);
        var renderer = water.GetComponent<MeshRenderer>() ?? water.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = WaterLook.Create(new Color(0.07f, 0.17f, 0.21f, 0.35f));

        // Before the reflection: on the frame a camera looks back at the river the waves catch up as it is about to be
        // drawn, and the reflection then reads the surface of this frame.
        var waves = water.AddComponent<WavesManage>();
        waves.scale = 0.06f;
        waves.speed = 1.1f;
        waves.power = 0.08f;
        // Some 14 cm of waves are about a pixel 90 m off: further away the grid need not move.
        waves.stillBeyond = StillBeyond;

        var reflect = water.AddComponent<PlanarRealtimeReflect>();
        reflect.m_TextureResolution = resolution;
        reflect.m_ReflectLayers = ReflectedLayers;
        water.AddComponent<ReflectionDetail>().detailScale = ReflectionDetailScale;

        var move = water.AddComponent<WaterMove>();
        move.speed = 0.05f;
        move.alpha = 0.35f;
        move.waveScale = 1f;

        return reflect;
    }

    /// <summary>A flat grid over <paramref name="area"/> at the object's height, ripple coordinates a few metres a repeat.</summary>
    public static Mesh Grid(Rect area, float step, Vector3 origin)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(area.width / step)), nz = Math.Max(1, (int)MathF.Ceiling(area.height / step));
        var pos = new Vector3[(nx + 1) * (nz + 1)];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = area.xMin + area.width * i / nx, z = area.yMin + area.height * j / nz;
                int k = j * (nx + 1) + i;
                pos[k] = new Vector3(x - origin.X, 0f, z - origin.Z);
                nrm[k] = Vector3.UnitY;
                uv[k] = new Vector2(x, z) / 9f;
            }
        var tris = new int[nx * nz * 6];
        int n = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                // Clockwise seen from above: the front faces up.
                tris[n++] = a; tris[n++] = c; tris[n++] = b;
                tris[n++] = b; tris[n++] = c; tris[n++] = d;
            }
        var mesh = new Mesh { name = "River surface" };
        mesh.vertices = pos;
        mesh.normals = nrm;
        mesh.uv = uv;
        mesh.triangles = tris;
        return mesh;
    }
}
