using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Raymath = Raylib_cs.Raymath;
using ConfigFlags = Raylib_cs.ConfigFlags;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;
using ShaderLocationIndex = Raylib_cs.ShaderLocationIndex;
using System.Diagnostics;
using System.Text;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// Draws the platform's cameras with raylib. The platform's <see cref="RenderSystem"/> orders the cameras, culls
/// and calls OnWillRenderObject; this backend clears, draws the sky, the merged static geometry, the visible
/// renderers (opaque, then transparent back to front) and the line ribbons, and later the immediate-mode queue
/// and the frame overlay in the interface pass.
/// <para>Handedness: the engine is left-handed with clockwise front faces. OpenGL only sees clip space, so the
/// view gets a Z mirror and the projection the same mirror (their product is unchanged); what does change is
/// the screen winding of front faces, so GL culls its "front" faces (our back faces), swapped by
/// <see cref="GL.invertCulling"/>.</para>
/// </summary>
public sealed unsafe class RaylibRenderer : RuntimeSystem, IRenderBackend, IGuiBackend
{
    private const int CullFront = 0, CullBack = 1, MaxPointLights = 8;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private RenderSystem _sys = null!;
    private readonly GpuResources _gpu = new();
    private readonly StaticBatches _static = new();
    private readonly InstanceBatches _instances = new();
    // Lit programs by features and fog mode, compiled when first drawn with.
    private readonly Program?[] _litPrograms = new Program?[(int)Glsl.LitFeatures.Count * Glsl.FogModes];
    private int _fogMode, _passStamp;
    private SkyProgram _sky = null!;
    private ParticleRenderer _particles = null!;
    private readonly Dictionary<Shader, Program?> _custom = new();
    private Raylib_cs.Mesh _skyQuad;
    private readonly List<Renderer> _opaque = new(512), _transparent = new(64);
    private readonly List<LineRenderer> _lines = new(16);
    private readonly Light?[] _points = new Light?[MaxPointLights];
    private readonly float[] _pointDist = new float[MaxPointLights];
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights], _pointColor = new Vector4[MaxPointLights];
    private readonly Vector4[] _objPos = new Vector4[MaxPointLights], _objColor = new Vector4[MaxPointLights];
    private int _pointCount;
    private readonly List<StaticChunk> _chunksInView = new(256);
    private Vector3 _camPos;
    private float _detailScale = 1f;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart;
    private float _frameMs, _smoothedMs;
    private readonly byte[] _text = new byte[256];
    private bool _initialised;

    /// <summary>The frame overlay: frame time, draw calls, triangles and each pass's time (F3 or the settings toggle it).</summary>
    public bool OverlayVisible { get => Screen.showFrameStats; set => Screen.showFrameStats = value; }

    // Counters of the frame being drawn and of the last finished one.
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public int MergedChunks => _static.Chunks.Count;
    /// <summary>Whole-mesh uploads, and position/normal rewrites of a mesh in place, since the window opened.</summary>
    internal int MeshUploads => _gpu.Uploads;
    internal int ShapeUpdates => _gpu.ShapeUpdates;
    public int MergedRenderers => _static.MergedRenderers;

    public override int Order => RenderSystem.PassOrder;

    /// <summary>Adds the renderer to a runtime whose window is open and makes it the drawing backend.</summary>
    public static RaylibRenderer Install(Runtime rt)
    {
        var r = new RaylibRenderer();
        Screen.showFrameStats = false; // a new window starts without the readout; the stored setting is applied after
        rt.AddSystem(r);
        r._sys = RenderSystem.Of(rt);
        r._sys.Backend = r;
        GuiSystem.Of(rt).Backend = r;
        r.Init();
        RaylibUiRenderer.TextureResolver = r.ResolveForInterface;
        return r;
    }

    private void Init()
    {
        if (_initialised) return;
        _initialised = true;
        _sky = new SkyProgram(Raylib.LoadShaderFromMemory(Glsl.SkyVertex, Glsl.SkyFragment));
        _skyQuad = SkyQuad();
        _particles = new ParticleRenderer(_gpu);
    }

    /// <summary>
    /// The GPU texture for a platform texture (a picture or a camera's render texture), uploaded on demand: for
    /// the interface drawing. Row 0 is the bottom row, so draw it with a negative source height on a top-down screen.
    /// </summary>
    internal RlTexture TextureFor(Texture? texture) => _gpu.Texture(texture);

    // Every texture of ours keeps row 0 at the bottom, pictures and camera targets alike.
    private bool ResolveForInterface(object texture, out RlTexture raylibTexture, out bool flipY)
    {
        flipY = true;
        if (texture is Texture t && _initialised)
        {
            raylibTexture = _gpu.Texture(t);
            return raylibTexture.Id != 0;
        }
        raylibTexture = default;
        return false;
    }

    // ---- frame hooks ---------------------------------------------------------------------------

    public override void BeginFrame()
    {
        Screen.SetResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _gpu.FreeReleasedTargets();
        LastDrawCalls = DrawCalls;
        LastTriangles = Triangles;
        DrawCalls = 0;
        Triangles = 0;
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_lastFrameStart > 0) _frameMs = (float)(now - _lastFrameStart);
        _smoothedMs = _smoothedMs <= 0 ? _frameMs : _smoothedMs * 0.9f + _frameMs * 0.1f;
        _lastFrameStart = now;
    }

    // Counted from the start of the frame: a camera drawn on demand before the render pass counts too.
    public override void Render()
    {
        // The screen is cleared once a frame: by its camera when one covers it, else here. A clear of the screen
        // before the texture cameras draw would be carried out in full when they switch the target.
        if (!ScreenClearedByCamera()) Clear(WindowBackground);
        _sys.RenderFrame();
    }

    private static readonly Color WindowBackground = new(24 / 255f, 28 / 255f, 36 / 255f, 1f);

    private bool ScreenClearedByCamera()
    {
        var cams = _sys.EnabledCameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.targetTexture is null && c.isActiveAndEnabled && c.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
                && c.rect.x <= 0f && c.rect.y <= 0f && c.rect.x + c.rect.width >= 1f && c.rect.y + c.rect.height >= 1f)
                return true;
        }
        return false;
    }

    public override void EndOfFrame() => PublishStats();

    public override void SceneLoaded(Scene scene)
    {
        _static.Build(_sys.Renderers);
        _instances.Prepare(_sys.Renderers);
        PrepareLitPrograms(_sys.Renderers);
        _gpu.Prepare(_sys.Renderers);
        var all = _sys.Renderers;
        int most = 0;
        for (int i = 0; i < all.Count; i++) if (all[i] is ParticleSystem ps) most = Math.Max(most, ps.maxParticles);
        _particles.Reserve(most);
    }

    /// <summary>
    /// Builds the lit programs the scene's materials draw with, lit by point lights or not, so a light or a
    /// glossy fighter first coming into view compiles and allocates nothing mid-game.
    /// </summary>
    private void PrepareLitPrograms(IReadOnlyList<Renderer> renderers)
    {
        var s = _sys.Settings;
        _fogMode = FogModeOf(s);
        _smoothAtLoad.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is ParticleSystem or LineRenderer) continue;
            var mat = r.DrawMaterial;
            if (mat.shader.VertexSource is not null) continue;
            bool skinned = r is SkinnedMeshRenderer { IsSkinned: true };
            float gloss = mat.GetFloat("_Glossiness");
            switch (r)
            {
                case MeshRenderer { RendererHandle: StaticMember member }: Prepare(mat, false, gloss, member.Chunk.Gpu.Smooth); break;
                case MeshRenderer { Mesh: { } m }: Prepare(mat, false, gloss, Smooth(m)); break;
                case SkinnedMeshRenderer sr:
                    if (sr.sharedMesh is { } shared) Prepare(mat, skinned, gloss, Smooth(shared));
                    if (sr.lodMesh is { } lod) Prepare(mat, skinned, gloss, Smooth(lod));
                    if (sr.farMesh is { } far) Prepare(mat, skinned, gloss, Smooth(far));
                    break;
            }
        }
        _smoothAtLoad.Clear();
    }

    private void Prepare(Material mat, bool skinned, float gloss, bool smooth)
    {
        Lit(Features(mat, skinned, 0, gloss, smooth));
        Lit(Features(mat, skinned, 1, gloss, smooth));
    }

    // Many renderers share a mesh: each is looked at once per load.
    private readonly Dictionary<Mesh, bool> _smoothAtLoad = new();

    private bool Smooth(Mesh m)
    {
        if (!_smoothAtLoad.TryGetValue(m, out bool smooth)) _smoothAtLoad[m] = smooth = GpuResources.HasSmoothNormals(m.NormalSpan, m.TriangleSpan);
        return smooth;
    }

    private static int FogModeOf(RenderSettingsState s) => s.fog ? Math.Clamp((int)s.fogMode, 1, Glsl.FogModes - 1) : 0;

    public override void SceneUnloading(Scene scene)
    {
        _static.Clear();
        _instances.Clear();
        _gpu.FreeAll();
    }

    public override void Shutdown()
    {
        if (!_initialised) return;
        _static.Clear();
        _gpu.Shutdown();
        foreach (var p in _custom.Values) p?.Unload();
        _custom.Clear();
        _particles.Unload();
        for (int i = 0; i < _litPrograms.Length; i++)
        {
            _litPrograms[i]?.Unload();
            _litPrograms[i] = null;
        }
        Raylib.UnloadShader(_sky.Shader);
        Raylib.UnloadMesh(_skyQuad);
        _initialised = false;
    }

    // ---- per-pass counters ---------------------------------------------------------------------

    private double _mainMs, _mapMs, _reflectionMs, _screenDrawnAt;

    /// <summary>Which pass a camera's draw counts to: the screen, a map (orthographic target) or a reflection.</summary>
    private void CountPass(Camera cam, double startMs)
    {
        double now = _clock.Elapsed.TotalMilliseconds, ms = now - startMs;
        if (cam.targetTexture is null) { _mainMs += ms; _screenDrawnAt = now; }
        else if (cam.orthographic) _mapMs += ms;
        else _reflectionMs += ms;
    }

    private void PublishStats()
    {
        var st = _sys.Stats;
        double now = _clock.Elapsed.TotalMilliseconds;
        st.DrawCalls = DrawCalls;
        st.Triangles = Triangles;
        st.CameraRenders = _sys.CameraRendersLastFrame;
        st.MainMs = (float)_mainMs;
        st.MapMs = (float)_mapMs;
        st.ReflectionMs = (float)_reflectionMs;
        st.InterfaceMs = _screenDrawnAt > 0 ? (float)(now - _screenDrawnAt) : 0f;
        _mainMs = _mapMs = _reflectionMs = _screenDrawnAt = 0;
    }

    // ---- one camera ----------------------------------------------------------------------------

    public void DrawCamera(Camera cam, List<Renderer> visible)
    {
        double started = _clock.Elapsed.TotalMilliseconds;
        DrawCameraPasses(cam, visible);
        CountPass(cam, started);
    }

    private void DrawCameraPasses(Camera cam, List<Renderer> visible)
    {
        GpuTarget? target = null;
        if (cam.targetTexture is { } rt)
        {
            target = _gpu.Target(rt);
            if (target is null) return;
            target.BeginFrame(Runtime.TimeState.frameCount, cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor);
        }
        Rlgl.DrawRenderBatchActive();
        if (target is not null) Raylib.BeginTextureMode(target.Target);
        int tw = target?.Target.Texture.Width ?? Raylib.GetRenderWidth();
        int th = target?.Target.Texture.Height ?? Raylib.GetRenderHeight();
        var r = cam.rect;
        int vx = (int)(Mathf.Clamp01(r.x) * tw), vy = (int)(Mathf.Clamp01(r.y) * th);
        int vw = Math.Max(1, (int)(Mathf.Clamp01(r.width) * tw)), vh = Math.Max(1, (int)(Mathf.Clamp01(r.height) * th));
        Rlgl.Viewport(vx, vy, vw, vh);
        bool partial = vx != 0 || vy != 0 || vw != tw || vh != th;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }

        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        Matrix4x4.Invert(view, out var camToWorld);
        _camPos = camToWorld.Translation;
        _detailScale = cam.detailScale;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * MirrorZ));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(MirrorZ * proj));

        var settings = _sys.Settings;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Clear(cam.backgroundColor);
                break;
            case CameraClearFlags.Skybox:
                Clear(settings.fog ? settings.fogColor : settings.skyHorizonColor);
                break;
            case CameraClearFlags.Depth:
                if (!GlNative.ClearDepth()) Clear(cam.backgroundColor);
                break;
        }

        // A target made without a depth buffer (a flat picture filmed from above) skips the depth work per pixel.
        bool depth = cam.targetTexture is not { depth: 0 };
        if (depth)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GL.invertCulling ? CullBack : CullFront);
        // Programs take this pass's camera, sun, ambient and fog when first used in it.
        _passStamp++;
        _fogMode = FogModeOf(settings);
        PickPassLights();

        // Merged static geometry, culled by chunk.
        var frustum = cam.GetFrustum();
        int mask = cam.cullingMask;
        _chunksInView.Clear();
        for (int i = 0; i < _static.Chunks.Count; i++)
        {
            var chunk = _static.Chunks[i];
            if ((mask & (1 << chunk.Layer)) == 0 || !frustum.Intersects(chunk.Bounds)) continue;
            if (!_static.Validate(chunk)) continue;
            chunk.SortKey = chunk.Bounds.SqrDistance(_camPos);
            _chunksInView.Add(chunk);
        }
        // Near to far, so the depth test rejects hidden pixels before they are shaded.
        _chunksInView.Sort(ChunkNearFirst);
        // The screen pass is handed to the GPU in parts as it is drawn (see HandOffWhenDue); a render target's pass
        // ends with a flush of its own when its framebuffer is unbound.
        bool screen = target is null;
        _handedOff = Triangles;
        for (int i = 0; i < _chunksInView.Count; i++)
        {
            var chunk = _chunksInView[i];
            DrawWith(null, chunk.Material, chunk.Gpu, Matrix4x4.Identity, chunk.Bounds);
            HandOffWhenDue(screen);
        }

        // Everything else the platform found visible.
        _opaque.Clear();
        _transparent.Clear();
        _lines.Clear();
        _instances.Begin();
        _particles.Begin();
        for (int i = 0; i < visible.Count; i++)
        {
            var rd = visible[i];
            if (!rd.isActiveAndEnabled || rd.RendererHandle is StaticMember) continue;
            if (rd is ParticleSystem ps) { _particles.Collect(ps); continue; }
            if (rd is LineRenderer lr) { _lines.Add(lr); continue; }
            var mat = rd.DrawMaterial;
            if (mat.renderQueue >= 2500 || mat.shader.Transparent) _transparent.Add(rd);
            else if (!Batch(rd, mat)) _opaque.Add(rd);
        }
        // A mesh seen once is drawn on its own, in distance order with the rest.
        var groups = _instances.Active;
        for (int i = 0; i < groups.Count; i++) if (groups[i].Members.Count == 1) _opaque.Add(groups[i].Members[0]);
        // By program first, near to far within one: llvmpipe rebuilds its vertex pipeline on the main thread at every
        // change of program. In the busiest level this took 0.4-0.6 ms off the main pass.
        for (int i = 0; i < _opaque.Count; i++)
        {
            var o = _opaque[i];
            o.SortKey = ProgramRank(o) * ProgramStride + Vector3.Distance(o.bounds.center, _camPos);
        }
        _opaque.Sort(NearFirst);
        for (int i = 0; i < _opaque.Count; i++)
        {
            DrawRenderer(_opaque[i]);
            HandOffWhenDue(screen);
        }
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].Members.Count < 2) continue;
            DrawBatches(groups[i]);
            HandOffWhenDue(screen);
        }

        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(cam, settings);

        if (_transparent.Count > 0)
        {
            SortBackToFront(_transparent);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i]);
            Rlgl.EnableDepthMask();
        }

        if (_lines.Count > 0) DrawLines(cam);
        int draws = DrawCalls, tris = Triangles;
        _particles.Draw(cam, view, proj, vw, vh, settings, ref draws, ref tris);
        DrawCalls = draws;
        Triangles = tris;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        if (!depth) Rlgl.EnableDepthMask();
        if (partial) Rlgl.DisableScissorTest();
        if (target is not null) Raylib.EndTextureMode();
        else
        {
            GlNative.Flush();
            Restore2D();
        }
    }

    /// <summary>
    /// Triangles drawn between two hand-offs. Each costs a wake of every raster thread; in the busiest level, with
    /// some 45k triangles in the screen pass, 6k to 16k gave the same frame, so a pass goes over in about six parts.
    /// </summary>
    public const int HandOffTriangles = 8000;

    private int _handedOff;

    /// <summary>
    /// Software GL (llvmpipe) bins each draw's triangles on this thread and rasterises only what was flushed. A level's
    /// city is drawn renderer by renderer, and its screen pass used to go over after all of its opaque meshes, so the
    /// raster threads sat idle through some 6 ms of binning and did all their work after it. Handing the pass over
    /// every few thousand triangles sets them to work while this thread bins the rest (busiest level: 14.1 ms to
    /// 12.0 ms median, p90 18.7 to 15.7).
    /// </summary>
    private void HandOffWhenDue(bool screen)
    {
        if (!screen || Triangles - _handedOff < HandOffTriangles) return;
        GlNative.Flush();
        _handedOff = Triangles;
    }

    private static void Restore2D()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private static void Clear(Color c)
    {
        Rlgl.ClearColor(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Renderers whose object's name contains one of these are not drawn: how the busiest bench prices a kind of drawing.</summary>
    public string[] LeftOut { get; set; } = [];

    private bool IsLeftOut(Renderer rd)
    {
        var name = rd.gameObject.name;
        foreach (var n in LeftOut)
            if (n.Length > 0 && name.Contains(n, StringComparison.Ordinal)) return true;
        return false;
    }

    private void DrawRenderer(Renderer rd)
    {
        if (LeftOut.Length > 0 && IsLeftOut(rd)) return;
        var mat = rd.DrawMaterial;
        if (rd is SkinnedMeshRenderer { IsSkinned: true } skinned)
        {
            DrawSkinned(skinned, mat);
            return;
        }
        Mesh? mesh = rd switch
        {
            MeshRenderer mr => mr.Mesh,
            SkinnedMeshRenderer sr => sr.sharedMesh,
            _ => null,
        };
        if (mesh is null) return;
        var gpu = _gpu.Mesh(mesh);
        if (gpu is null) return;
        DrawWith(CustomProgram(mat.shader), mat, gpu, rd.transform.localToWorldMatrix, rd.bounds);
    }

    private readonly Matrix4x4[] _skin = new Matrix4x4[Glsl.MaxBones];
    private readonly Vector4[] _boneRows = new Vector4[Glsl.MaxBones * 3];
    private readonly Vector4[] _tints = new Vector4[Glsl.MaxBones];

    /// <summary>Puts a renderer of a repeatable mesh into its instance group; false when it is drawn on its own.</summary>
    private bool Batch(Renderer rd, Material mat)
    {
        if (rd is SkinnedMeshRenderer { IsSkinned: true } sr)
        {
            var mesh = sr.MeshFor(_camPos, _detailScale);
            return mesh is not null && _instances.TryAdd(sr, mesh, mat, sr.bones.Length);
        }
        // The batch program turns normals with the model matrix itself: right only for an even scale.
        return rd is MeshRenderer mr && mr.Mesh is { } m && EvenScale(mr.transform.localToWorldMatrix) && _instances.TryAdd(mr, m, mat, 0);
    }

    private static bool EvenScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        float lo = MathF.Min(x, MathF.Min(y, z)), hi = MathF.Max(x, MathF.Max(y, z));
        return hi <= lo * 1.02f;
    }

    /// <summary>
    /// Draws a group's copies a batch per call: a repeated mesh whose copy k rides on matrices k·n.., each copy
    /// tinted with its material's colour. A short last batch draws only the first copies' triangles, so the spare
    /// ones cost no vertex work.
    /// </summary>
    private void DrawBatches(InstanceGroup g)
    {
        int per = InstanceBatches.CopiesPerBatch(g), nb = g.BonesPerCopy, count = g.Members.Count;
        var gpu = _gpu.Repeated(g.Key.Mesh, per, nb);
        if (gpu.Parts.Count == 0) return;
        int perCopy = gpu.Triangles / per;
        for (int start = 0; start < count; start += per)
        {
            int used = Math.Min(per, count - start);
            Bounds bounds = default;
            for (int k = 0; k < used; k++)
            {
                var r = g.Members[start + k];
                var tint = r.DrawMaterial.color.ToVector4();
                if (r is SkinnedMeshRenderer sr)
                {
                    int n = sr.GetSkinMatrices(_skin.AsSpan(0, nb));
                    for (int j = 0; j < n; j++) BoneRows(_skin[j], k * nb + j);
                }
                else BoneRows(r.transform.localToWorldMatrix, k);
                for (int j = 0; j < nb; j++) _tints[k * nb + j] = tint;
                var b = r.bounds;
                if (k == 0) bounds = b;
                else bounds.Encapsulate(b);
            }
            DrawWith(null, g.Material, gpu, Matrix4x4.Identity, bounds, bones: used * nb, colourInTints: true, triangles: perCopy * used);
        }
    }

    /// <summary>A model posed by its bones in the vertex shader: one draw for all its parts.</summary>
    private void DrawSkinned(SkinnedMeshRenderer sr, Material mat)
    {
        var mesh = sr.MeshFor(_camPos, _detailScale);
        if (mesh is null) return;
        var gpu = _gpu.Mesh(mesh);
        if (gpu is null) return;
        int n = sr.GetSkinMatrices(_skin);
        for (int i = 0; i < n; i++) BoneRows(_skin[i], i);
        for (int i = 0; i < n; i++) _tints[i] = Vector4.One;
        DrawWith(null, mat, gpu, Matrix4x4.Identity, sr.bounds, bones: n);
    }

    // Rows of the column-vector form of a row-vector matrix: the shader dots them with the vertex.
    private void BoneRows(in Matrix4x4 m, int i)
    {
        _boneRows[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
        _boneRows[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
        _boneRows[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
    }

    private void UploadBones(Program p, int n)
    {
        if (n <= 0) return;
        fixed (Vector4* rows = _boneRows) Raylib.SetShaderValueV(p.Shader, p.Bones, rows, ShaderUniformDataType.Vec4, n * 3);
        fixed (Vector4* tints = _tints) Raylib.SetShaderValueV(p.Shader, p.Tints, tints, ShaderUniformDataType.Vec4, n);
    }

    /// <summary>
    /// Draws a mesh with a custom program, or else with the lit program this draw needs; <paramref name="bones"/>
    /// above zero poses it from the bone rows and tints already gathered. <paramref name="triangles"/> at zero or
    /// above draws only that many of a one-part mesh's first triangles.
    /// </summary>
    private void DrawWith(Program? custom, Material mat, GpuMesh gpu, in Matrix4x4 model, in Bounds bounds, int bones = 0, bool colourInTints = false, int triangles = -1)
    {
        int mask = CollectObjectLights(bounds, out int lights);
        float gloss = mat.GetFloat("_Glossiness");
        var p = custom ?? Lit(Features(mat, bones > 0, lights, gloss, gpu.Smooth));
        if (bones > 0) UploadBones(p, bones);
        UploadObjectLights(p, mask, lights);
        if (p.Custom) p.SetMaterialUniforms(mat, _gpu, _camPos, Time.time);
        else
        {
            var c = colourInTints ? Vector4.One : mat.color.ToVector4();
            p.Set(p.Color, c);
            p.Set(p.ST, mat.GetVector("_MainTex_ST"));
            p.Set(p.Gloss, gloss);
            var e = mat.GetColor("_EmissionColor");
            p.Set(p.Emission, new Vector3(e.r, e.g, e.b));
            p.Material.Maps[0].Texture = _gpu.Texture(mat.mainTexture);
            if (p.Atlas >= 0 && mat.mainTexture is { } atlas)
            {
                float pitch = mat.GetFloat("_AtlasCell");
                p.Set(p.Atlas, new Vector4(pitch, MathF.Floor(atlas.width / pitch), 1f / atlas.width, 1f / atlas.height));
                p.Set(p.GlossHigh, mat.GetFloat("_GlossHigh"));
            }
        }
        var m = Matrix4x4.Transpose(model);
        if (triangles >= 0 && gpu.Parts.Count == 1)
        {
            // The first triangles of a one-part mesh: the index buffer is cut short, the rest costs nothing.
            var prefix = gpu.Parts[0];
            prefix.TriangleCount = triangles;
            Raylib.DrawMesh(prefix, p.Material, m);
            DrawCalls++;
        }
        else
            for (int i = 0; i < gpu.Parts.Count; i++)
            {
                Raylib.DrawMesh(gpu.Parts[i], p.Material, m);
                DrawCalls++;
            }
        Triangles += triangles >= 0 ? triangles : gpu.Triangles;
    }

    private static Glsl.LitFeatures Features(Material mat, bool skinned, int lights, float gloss, bool smooth)
    {
        var f = skinned ? Glsl.LitFeatures.Skinned : Glsl.LitFeatures.None;
        if (mat.mainTexture is not null)
        {
            f |= Glsl.LitFeatures.Textured;
            if (mat.GetFloat("_AtlasCell") > 0f) f |= Glsl.LitFeatures.Atlas;
        }
        if (!mat.shader.Lit) return f | Glsl.LitFeatures.Unlit;
        if (smooth) f |= Glsl.LitFeatures.Smooth;
        if (lights > 0) f |= Glsl.LitFeatures.PointLights;
        if (gloss > 0f) f |= Glsl.LitFeatures.Glossy;
        return f;
    }

    /// <summary>The lit program with these features for this pass's fog, made on first use; it gets the pass's uniforms once per pass.</summary>
    private Program Lit(Glsl.LitFeatures f)
    {
        int i = (int)f + (int)Glsl.LitFeatures.Count * _fogMode;
        var p = _litPrograms[i];
        if (p is null) _litPrograms[i] = p = new Program(Raylib.LoadShaderFromMemory(Glsl.LitVertexFor(f), Glsl.LitFragment(f, _fogMode)));
        if (p.PassStamp != _passStamp) SetFrameUniforms(p, _sys.Settings);
        return p;
    }

    /// <summary>The program of a shader with its own sources, or null for the built-in lit program.</summary>
    private Program? CustomProgram(Shader shader)
    {
        if (shader.VertexSource is null || shader.FragmentSource is null) return null;
        if (!_custom.TryGetValue(shader, out var p))
        {
            var s = Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"Shader '{shader.name}' did not compile; its materials are drawn with the lit shader.");
                p = null;
            }
            else p = new Program(s) { Custom = true };
            _custom[shader] = p;
        }
        if (p is not null && p.PassStamp != _passStamp) SetFrameUniforms(p, _sys.Settings);
        return p;
    }

    // Farther than anything is drawn, and small enough for a float to keep metres at the highest rank.
    private const float ProgramStride = 100_000f;

    /// <summary>Which program a renderer's draw will most likely use, as a number (lights leave it out: they vary by place).</summary>
    private int ProgramRank(Renderer rd)
    {
        var mat = rd.DrawMaterial;
        if (mat.shader.VertexSource is not null) return (int)Glsl.LitFeatures.Count;
        bool skinned = rd is SkinnedMeshRenderer { IsSkinned: true };
        var mesh = rd switch
        {
            SkinnedMeshRenderer sr => skinned ? sr.MeshFor(_camPos, _detailScale) : sr.sharedMesh,
            MeshRenderer mr => mr.Mesh,
            _ => null,
        };
        bool smooth = mesh is not null && _gpu.Mesh(mesh) is { Smooth: true };
        return (int)Features(mat, skinned, 0, mat.GetFloat("_Glossiness"), smooth);
    }

    private static readonly Comparison<Renderer> NearFirst = static (a, b) => a.SortKey.CompareTo(b.SortKey);
    private static readonly Comparison<StaticChunk> ChunkNearFirst = static (a, b) => a.SortKey.CompareTo(b.SortKey);

    private void SortBackToFront(List<Renderer> list)
    {
        // Insertion sort by distance: few transparent objects, no allocation.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            float dx = Vector3.DistanceSquared(x.bounds.center, _camPos);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(list[j].bounds.center, _camPos) < dx) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    // ---- lights, fog and sky -------------------------------------------------------------------

    private void SetFrameUniforms(Program p, RenderSettingsState s)
    {
        p.PassStamp = _passStamp;
        p.Set(p.CamPos, _camPos);
        var sun = _sys.Sun;
        if (sun is not null)
        {
            p.Set(p.SunDir, sun.transform.forward);
            p.Set(p.SunColor, Rgb(sun.color) * sun.intensity);
        }
        else
        {
            p.Set(p.SunDir, -Vector3.UnitY);
            p.Set(p.SunColor, Vector3.Zero);
        }
        float k = s.ambientIntensity;
        if (s.ambientMode == AmbientMode.Flat)
        {
            var a = Rgb(s.ambientSkyColor) * k;
            p.Set(p.AmbSky, a); p.Set(p.AmbEquator, a); p.Set(p.AmbGround, a);
        }
        else
        {
            p.Set(p.AmbSky, Rgb(s.ambientSkyColor) * k);
            p.Set(p.AmbEquator, Rgb(s.ambientEquatorColor) * k);
            p.Set(p.AmbGround, Rgb(s.ambientGroundColor) * k);
        }
        p.LightsUploaded = -1;
        p.Set(p.Fog, FogVector(s));
        p.Set(p.FogParams, new Vector4(s.fogDensity, s.fogStartDistance, s.fogEndDistance, 0));
    }

    /// <summary>
    /// Picks the camera's point lights whose range reaches a draw's bounds: most surfaces then loop over none
    /// or one light (or take the program without the loop), which is what software rendering pays for per pixel.
    /// </summary>
    private int CollectObjectLights(in Bounds b, out int n)
    {
        int mask = 0;
        n = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            var lp = _pointPos[i];
            var c = new Vector3(lp.X, lp.Y, lp.Z);
            var closest = Vector3.Clamp(c, b.min, b.max);
            if (Vector3.DistanceSquared(closest, c) > lp.W * lp.W) continue;
            _objPos[n] = lp;
            _objColor[n] = _pointColor[i];
            mask |= 1 << i;
            n++;
        }
        return mask;
    }

    private void UploadObjectLights(Program p, int mask, int n)
    {
        if (mask == p.LightsUploaded) return;
        p.LightsUploaded = mask;
        p.Set(p.PointCount, n);
        if (n > 0 && p.PointPos >= 0)
        {
            fixed (Vector4* pp = _objPos) Raylib.SetShaderValueV(p.Shader, p.PointPos, pp, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pc = _objColor) Raylib.SetShaderValueV(p.Shader, p.PointColor, pc, ShaderUniformDataType.Vec4, n);
        }
    }

    private void PickPassLights()
    {
        _pointCount = PickPointLights();
        for (int i = 0; i < _pointCount; i++)
        {
            var l = _points[i]!;
            var pos = l.transform.position;
            _pointPos[i] = new Vector4(pos, MathF.Max(l.range, 1e-3f));
            _pointColor[i] = new Vector4(Rgb(l.color) * l.intensity, 1f);
        }
    }

    private static Vector4 FogVector(RenderSettingsState s) =>
        new(s.fogColor.r, s.fogColor.g, s.fogColor.b, s.fog ? (float)s.fogMode : 0f);

    /// <summary>The point lights nearest the camera that can reach its surroundings, at most the per-pixel light count.</summary>
    private int PickPointLights()
    {
        int limit = Math.Clamp(QualitySettings.pixelLightCount, 0, MaxPointLights);
        int n = 0;
        var lights = _sys.Lights;
        for (int i = 0; i < lights.Count && limit > 0; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f) continue;
            float d = Vector3.Distance(l.transform.position, _camPos) - l.range;
            if (n < limit) { _points[n] = l; _pointDist[n] = d; n++; }
            else
            {
                int worst = 0;
                for (int j = 1; j < n; j++) if (_pointDist[j] > _pointDist[worst]) worst = j;
                if (d < _pointDist[worst]) { _points[worst] = l; _pointDist[worst] = d; }
            }
        }
        return n;
    }

    private void DrawSky(Camera cam, RenderSettingsState s)
    {
        var skyMat = cam.GetComponent<Skybox>() is { enabled: true, material: { } own } ? own : s.skybox;
        Vector3 top = Rgb(s.skyTopColor), horizon = Rgb(s.skyHorizonColor), bottom = Rgb(s.skyGroundColor);
        if (skyMat is not null && skyMat.shader.name == "Skybox/Gradient")
        {
            top = Rgb(skyMat.GetColor("_TopColor"));
            horizon = Rgb(skyMat.GetColor("_HorizonColor"));
            bottom = Rgb(skyMat.GetColor("_BottomColor"));
        }
        // The sky sees directions only: drop the camera's position from the view.
        var view = cam.worldToCameraMatrix;
        view.Translation = Vector3.Zero;
        var rotOnly = view * cam.projectionMatrix;
        Matrix4x4.Invert(rotOnly, out var inv);
        var sky = _sky;
        Raylib.SetShaderValueMatrix(sky.Shader, sky.InvViewProj, Matrix4x4.Transpose(inv));
        SetVec3(sky.Shader, sky.Top, top);
        SetVec3(sky.Shader, sky.Horizon, horizon);
        SetVec3(sky.Shader, sky.Bottom, bottom);
        var sun = _sys.Sun;
        SetVec3(sky.Shader, sky.SunDir, sun?.transform.forward ?? -Vector3.UnitY);
        SetVec3(sky.Shader, sky.SunColor, sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity);
        var fog = FogVector(s);
        Raylib.SetShaderValue(sky.Shader, sky.Fog, &fog, ShaderUniformDataType.Vec4);
        SetSkyExtras(sky, skyMat);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyQuad, sky.Material, Matrix4x4.Identity);
        DrawCalls++;
        Rlgl.SetCullFace(GL.invertCulling ? CullBack : CullFront);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // Clouds ("_CloudTex", "_CloudCover") and far hills ("_HillColor", "_HillHeight") of a gradient sky material.
    private void SetSkyExtras(SkyProgram sky, Material? skyMat)
    {
        var clouds = skyMat?.GetTexture("_CloudTex");
        float cover = clouds is null ? 0f : skyMat!.GetFloat("_CloudCover");
        var extra = new Vector4(cover, skyMat?.GetFloat("_HillHeight") ?? 0f, Time.time, 0f);
        Raylib.SetShaderValue(sky.Shader, sky.Cloud, &extra, ShaderUniformDataType.Vec4);
        SetVec3(sky.Shader, sky.HillColor, skyMat is null ? Vector3.Zero : Rgb(skyMat.GetColor("_HillColor")));
        sky.Material.Maps[0].Texture = _gpu.Texture(clouds);
    }

    private static Raylib_cs.Mesh SkyQuad()
    {
        var m = new Raylib_cs.Mesh { VertexCount = 6, TriangleCount = 2 };
        var v = new float[] { -1, -1, 0, 1, -1, 0, 1, 1, 0, -1, -1, 0, 1, 1, 0, -1, 1, 0 };
        m.Vertices = (float*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(v.Length * sizeof(float)));
        for (int i = 0; i < v.Length; i++) m.Vertices[i] = v[i];
        Raylib.UploadMesh(&m, false);
        System.Runtime.InteropServices.NativeMemory.Free(m.Vertices);
        m.Vertices = null;
        return m;
    }

    // ---- line ribbons --------------------------------------------------------------------------

    private void DrawLines(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            int n = line.positionCount;
            var tint = line.sharedMaterial?.color ?? Color.white;
            for (int i = 0; i + 1 < n; i++)
            {
                float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
                var a = line.WorldPosition(i);
                var b = line.WorldPosition(i + 1);
                var along = b - a;
                if (along.LengthSquared() < 1e-12f) continue;
                var mid = (a + b) * 0.5f;
                var toCam = cam.orthographic ? -cam.transform.forward : _camPos - mid;
                var side = Vector3.Cross(along, toCam);
                if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Vector3.UnitY);
                side = Vector3.Normalize(side) * 0.5f * line.widthMultiplier;
                var sa = side * Mathf.LerpUnclamped(line.startWidth, line.endWidth, t0);
                var sb = side * Mathf.LerpUnclamped(line.startWidth, line.endWidth, t1);
                var ca = Color.Lerp(line.startColor, line.endColor, t0) * tint;
                var cb = Color.Lerp(line.startColor, line.endColor, t1) * tint;
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(4);
                Vertex(a - sa, ca); Vertex(a + sa, ca); Vertex(b + sb, cb);
                Vertex(a - sa, ca); Vertex(b + sb, cb); Vertex(b - sb, cb);
                Rlgl.End();
                Triangles += 2;
            }
        }
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- the immediate-mode pass and the overlay ------------------------------------------------

    public void DrawGui(List<GuiCommand> commands)
    {
        // raylib's 2-D quads sit on the far plane: with a depth test left on they would hide behind the scene.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var tex = _gpu.Texture(c.Texture);
            var dest = Fit(c.Position, tex.Width, tex.Height, c.ScaleMode);
            // Row 0 of our pictures and of camera targets is the bottom row: flip for a top-down screen.
            var src = new Raylib_cs.Rectangle(0, 0, tex.Width, -tex.Height);
            if (c.ScaleMode == ScaleMode.ScaleAndCrop) src = Crop(c.Position, tex.Width, tex.Height);
            Raylib.DrawTexturePro(tex, src, new Raylib_cs.Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0f,
                new RlColor(B(c.Color.r), B(c.Color.g), B(c.Color.b), B(c.Color.a)));
            DrawCalls++;
        }
        if (OverlayVisible) DrawOverlay();
        // Flush now so a screenshot taken before the buffer swap sees the whole frame.
        Rlgl.DrawRenderBatchActive();
    }

    private static Rect Fit(Rect r, int w, int h, ScaleMode mode)
    {
        if (mode != ScaleMode.ScaleToFit || w <= 0 || h <= 0) return r;
        float s = MathF.Min(r.width / w, r.height / h);
        float fw = w * s, fh = h * s;
        return new Rect(r.x + (r.width - fw) * 0.5f, r.y + (r.height - fh) * 0.5f, fw, fh);
    }

    private static Raylib_cs.Rectangle Crop(Rect r, int w, int h)
    {
        float target = r.width / MathF.Max(r.height, 1e-3f), src = (float)w / h;
        if (src > target) { float cw = h * target; return new Raylib_cs.Rectangle((w - cw) * 0.5f, 0, cw, -h); }
        float ch = w / target;
        return new Raylib_cs.Rectangle(0, (h - ch) * 0.5f, w, -ch);
    }

    private void DrawOverlay()
    {
        Raylib.DrawRectangle(8, 8, 470, 96, new RlColor(0, 0, 0, 160));
        _len = 0;
        Append("frame "); Append(_smoothedMs, "0.00"); Append(" ms  ("); Append(1000f / MathF.Max(_smoothedMs, 0.001f), "0"); Append(" fps)");
        Flush(16, 14);
        Append("draw calls "); Append(LastDrawCalls, "0"); Append("   triangles "); Append(LastTriangles, "0");
        Flush(16, 36);
        // The last finished frame's passes: the screen, map and reflection cameras, and the interface after them.
        var st = _sys.Stats;
        Append("main "); Append(st.MainMs, "0.0"); Append("  map "); Append(st.MapMs, "0.0");
        Append("  reflection "); Append(st.ReflectionMs, "0.0"); Append("  interface "); Append(st.InterfaceMs, "0.0"); Append(" ms");
        Flush(16, 58);
        Append("static chunks "); Append(_static.Chunks.Count, "0"); Append("   renderers "); Append(_sys.Renderers.Count, "0");
        Append("   hidden "); Append(_sys.OccludedLastView, "0"); Append(" behind "); Append(_sys.OccludersLastView, "0"); Append(" boxes");
        Flush(16, 80);
    }

    // The overlay's text goes through one reused buffer: no garbage per frame.
    private readonly char[] _chars = new char[128];
    private int _len;

    private void Append(string s)
    {
        int n = Math.Min(s.Length, _chars.Length - _len);
        s.AsSpan(0, n).CopyTo(_chars.AsSpan(_len));
        _len += n;
    }

    private void Append(float v, string format)
    {
        if (v.TryFormat(_chars.AsSpan(_len), out int written, format, System.Globalization.CultureInfo.InvariantCulture)) _len += written;
    }

    private void Flush(int x, int y)
    {
        int len = Encoding.ASCII.GetBytes(_chars.AsSpan(0, _len), _text);
        _text[Math.Min(len, _text.Length - 1)] = 0;
        _len = 0;
        fixed (byte* p = _text) Raylib.DrawText((sbyte*)p, x, y, 18, new RlColor(235, 240, 245, 255));
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private static void SetVec3(RlShader s, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    /// <summary>A compiled program, its raylib material and the uniform locations the renderer feeds.</summary>
    private sealed class Program
    {
        public readonly RlShader Shader;
        public RlMaterial Material;
        public bool Custom;
        public int LightsUploaded = -1, PassStamp = -1;
        public readonly int Color, ST, Gloss, Emission, CamPos, SunDir, SunColor, AmbSky, AmbEquator, AmbGround;
        public readonly int PointCount, PointPos, PointColor, Fog, FogParams, TimeLoc, WorldCam, Bones, Tints, Atlas, GlossHigh;
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Program(RlShader shader)
        {
            Shader = shader;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            Color = Loc("u_color"); ST = Loc("u_st"); Gloss = Loc("u_gloss"); Emission = Loc("u_emission");
            CamPos = Loc("u_camPos"); SunDir = Loc("u_sunDir"); SunColor = Loc("u_sunColor");
            AmbSky = Loc("u_ambSky"); AmbEquator = Loc("u_ambEquator"); AmbGround = Loc("u_ambGround");
            PointCount = Loc("u_pointCount"); PointPos = Loc("u_pointPos"); PointColor = Loc("u_pointColor");
            Fog = Loc("u_fog"); FogParams = Loc("u_fogParams");
            TimeLoc = Loc("_Time"); WorldCam = Loc("_WorldSpaceCameraPos");
            Bones = Loc("u_bones"); Tints = Loc("u_tints");
            Atlas = Loc("u_atlas"); GlossHigh = Loc("u_glossHigh");
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        private int Named(string name)
        {
            if (!_locations.TryGetValue(name, out int loc)) _locations[name] = loc = Loc(name);
            return loc;
        }

        public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float); }
        public void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int); }
        public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
        public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }

        /// <summary>Feeds a custom shader every property of the material by name; textures go to the material's map slots.</summary>
        public void SetMaterialUniforms(Material mat, GpuResources gpu, Vector3 camPos, float time)
        {
            Set(TimeLoc, new Vector4(time / 20f, time, time * 2f, time * 3f));
            Set(WorldCam, camPos);
            foreach (var kv in mat.Floats) Set(Named(kv.Key), kv.Value);
            foreach (var kv in mat.Vectors) Set(Named(kv.Key), kv.Value);
            foreach (var kv in mat.Matrices)
            {
                int loc = Named(kv.Key);
                if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(kv.Value));
            }
            int slot = 0;
            foreach (var kv in mat.Textures)
            {
                if (slot >= 11) break;
                int loc = Named(kv.Key);
                if (loc < 0) continue;
                Material.Maps[slot].Texture = gpu.Texture(kv.Value);
                Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = loc;
                slot++;
            }
            if (slot == 0) Material.Maps[0].Texture = gpu.White;
            for (int i = Math.Max(slot, 1); i < 11; i++) Material.Maps[i].Texture = default;
        }

        public void Unload()
        {
            Material.Maps[0].Texture = default; // the default texture belongs to raylib
            Raylib.UnloadShader(Shader);
        }
    }

    private sealed class SkyProgram
    {
        public readonly RlShader Shader;
        public RlMaterial Material;
        public readonly int InvViewProj, Top, Horizon, Bottom, SunDir, SunColor, Fog, Cloud, HillColor;

        public SkyProgram(RlShader shader)
        {
            Shader = shader;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            InvViewProj = Raylib.GetShaderLocation(shader, "u_invViewProj");
            Top = Raylib.GetShaderLocation(shader, "u_top");
            Horizon = Raylib.GetShaderLocation(shader, "u_horizon");
            Bottom = Raylib.GetShaderLocation(shader, "u_bottom");
            SunDir = Raylib.GetShaderLocation(shader, "u_sunDir");
            SunColor = Raylib.GetShaderLocation(shader, "u_sunColor");
            Fog = Raylib.GetShaderLocation(shader, "u_fog");
            Cloud = Raylib.GetShaderLocation(shader, "u_cloud");
            HillColor = Raylib.GetShaderLocation(shader, "u_hillColor");
        }
    }
}
