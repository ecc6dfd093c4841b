namespace TarvelHero.Platform;

/// <summary>Draws one camera's view; the desktop renderer implements it. Headless there is none.</summary>
public interface IRenderBackend
{
    /// <summary>Draws <paramref name="visible"/> (already culled, OnWillRenderObject already called) for the camera.</summary>
    void DrawCamera(Camera camera, List<Renderer> visible);
}

/// <summary>
/// The rendering bookkeeping of one runtime: cameras, renderers, lights and the scene's render settings.
/// Each frame it takes the enabled cameras (those with a target texture first, then by depth), culls the
/// renderers by layer mask and view volume, calls OnWillRenderObject once per visible renderer and camera
/// (with <see cref="Camera.current"/> set), and hands the visible list to the backend. This runs headless too,
/// so scripts that react to being drawn work in tests.
/// </summary>
public sealed class RenderSystem : RuntimeSystem
{
    public const int PassOrder = 100;
    private const int MaxNesting = 8;

    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new(1024);
    private readonly List<Light> _lights = new();
    private readonly List<Renderer>?[] _visiblePool = new List<Renderer>?[MaxNesting];
    private Camera[] _sorted = new Camera[8];
    private int _nesting;
    private int _registrations;

    private static Runtime? _cachedRuntime;
    private static RenderSystem? _cachedSystem;

    public override int Order => PassOrder;

    /// <summary>The drawing backend; null headless.</summary>
    public IRenderBackend? Backend;

    public RenderSettingsState Settings { get; private set; } = new();

    public Camera? Current { get; private set; }
    public IReadOnlyList<Camera> EnabledCameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Camera renders in the last frame, on-demand renders included.</summary>
    public int CameraRendersLastFrame { get; private set; }
    private int _cameraRenders;

    /// <summary>The runtime's render system, created with the interface pass on first use.</summary>
    public static RenderSystem Of(Runtime rt)
    {
        if (ReferenceEquals(rt, _cachedRuntime) && _cachedSystem is not null) return _cachedSystem;
        var sys = rt.FindSystem<RenderSystem>();
        if (sys is null)
        {
            sys = rt.GetSystem<RenderSystem>();
            rt.GetSystem<GuiSystem>();
        }
        _cachedRuntime = rt;
        _cachedSystem = sys;
        return sys;
    }

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].gameObject.tag == "MainCamera") return _cameras[i];
            return null;
        }
    }

    /// <summary>The sun: the scene's chosen one when it is on, else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            var s = Settings.sun;
            if (s is not null && s.isActiveAndEnabled) return s;
            Light? best = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                var l = _lights[i];
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            }
            return best;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (_cameras.Contains(c)) return;
        c._registration = ++_registrations;
        _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (r._systemIndex >= 0) return;
        r._systemIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r._systemIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i]._systemIndex = i;
        }
        _renderers.RemoveAt(last);
        r._systemIndex = -1;
    }

    private readonly List<Occluders> _occluders = new();
    // One depth picture per nesting level: a surface asks about the view it is drawn in after its own reflection,
    // drawn inside that view, has made one of its own.
    private readonly OcclusionBuffer?[] _occlusion = new OcclusionBuffer?[MaxNesting];
    private readonly Camera?[] _occludedView = new Camera?[MaxNesting];
    private const float MinOccluderAngle = 0.1f;

    internal void AddOccluders(Occluders o) { if (!_occluders.Contains(o)) _occluders.Add(o); }
    internal void RemoveOccluders(Occluders o) => _occluders.Remove(o);

    /// <summary>Renderers the last view of the screen left out as hidden behind occluders; boxes drawn into its depth picture.</summary>
    public int OccludedLastView { get; private set; }
    public int OccludersLastView { get; private set; }

    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);

    public override void Render()
    {
        if (Backend is null) RenderFrame();
    }

    /// <summary>Draws every enabled camera: target-texture cameras first, then by depth.</summary>
    public void RenderFrame()
    {
        CameraRendersLastFrame = _cameraRenders;
        _cameraRenders = 0;
        int n = _cameras.Count;
        if (_sorted.Length < n) _sorted = new Camera[n * 2];
        _cameras.CopyTo(_sorted);
        // Insertion sort: a handful of cameras, no allocation.
        for (int i = 1; i < n; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i];
            _sorted[i] = null!;
            if (c.isActiveAndEnabled && IsDue(c)) RenderCamera(c);
        }
    }

    // Only a camera drawing into a texture can skip frames: the screen is cleared every frame.
    private bool IsDue(Camera c)
    {
        if (c.renderInterval <= 1 || c.targetTexture is null) return true;
        return (Runtime.TimeState.frameCount + c._registration) % c.renderInterval == 0;
    }

    private static bool Before(Camera a, Camera b)
    {
        bool at = a.targetTexture is not null, bt = b.targetTexture is not null;
        if (at != bt) return at;
        if (a.depth != b.depth) return a.depth < b.depth;
        return a._registration < b._registration;
    }

    /// <summary>The last frame a camera drawing every few frames on demand was drawn in (see <see cref="Camera.Render"/>).</summary>
    internal int SlowCameraFrame = -1;

    /// <summary>Culls, calls OnWillRenderObject and draws one camera; cameras may render others from inside.</summary>
    public void RenderCamera(Camera cam)
    {
        if (_nesting >= MaxNesting) return;
        var visible = _visiblePool[_nesting] ??= new List<Renderer>(1024);
        visible.Clear();
        var previous = Current;
        Current = cam;
        _nesting++;
        _cameraRenders++;
        try
        {
            Cull(cam, visible);
            _occludedView[_nesting - 1] = null;
            if (Backend is not null && cam.useOcclusionCulling && _occluders.Count > 0 && !cam.orthographic)
                LeaveOutHidden(cam, visible, _occlusion[_nesting - 1] ??= new OcclusionBuffer());
            int frame = Runtime.TimeState.frameCount;
            var eye = cam.transform.position;
            for (int i = 0; i < visible.Count; i++)
            {
                var r = visible[i];
                // The nearest camera's distance: animators pose a crowd far from every camera less often.
                var b = r.bounds;
                float d2 = b.SqrDistance(eye);
                if (r._visibleFrame != frame || d2 < r._viewDistance2) r._viewDistance2 = d2;
                r._visibleFrame = frame;
                CallWillRender(r);
            }
            Current = cam; // a nested render inside a callback restores it, but be sure
            Backend?.DrawCamera(cam, visible);
        }
        finally
        {
            _nesting--;
            Current = previous;
            visible.Clear();
        }
    }

    /// <summary>The live renderers on the camera's layers whose bounds meet its view volume.</summary>
    public void Cull(Camera cam, List<Renderer> into)
    {
        var frustum = cam.GetFrustum();
        int mask = cam.cullingMask;
        var eye = cam.transform.position;
        float scale = MathF.Max(cam.detailScale, 0f);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r._live || (mask & (1 << r.gameObject.layer)) == 0 || !r.HasGeometry) continue;
            var b = r.bounds;
            if (r.drawDistance > 0f)
            {
                float reach = r.drawDistance * scale;
                if (b.SqrDistance(eye) > reach * reach) continue;
            }
            if (frustum.Intersects(b)) into.Add(r);
        }
    }

    /// <summary>
    /// Draws the occluders near enough into the depth picture of the camera's view and removes from
    /// <paramref name="visible"/>, in order, every renderer wholly behind them.
    /// </summary>
    private void LeaveOutHidden(Camera cam, List<Renderer> visible, OcclusionBuffer occlusion)
    {
        var clip = cam.cullingMatrix;
        var frustum = cam.GetFrustum();
        var eye = cam.transform.position;
        occlusion.Begin(clip, eye);
        _occludedView[_nesting - 1] = cam;
        int drawn = 0;
        for (int k = 0; k < _occluders.Count; k++)
        {
            var set = _occluders[k];
            float reach2 = set.reach * set.reach;
            var boxes = set.boxes;
            for (int i = 0; i < boxes.Length; i++)
            {
                ref readonly var b = ref boxes[i];
                // A box that looks small from here hides little: only those wider than about a tenth of a radian count.
                float d2 = b.SqrDistance(eye), size = MathF.Max(b.extents.X, MathF.Max(b.extents.Y, b.extents.Z)) * 2f;
                if (d2 > reach2 || size * size < MinOccluderAngle * MinOccluderAngle * d2 || !frustum.Intersects(b)) continue;
                occlusion.AddBox(b);
                drawn++;
            }
        }
        int kept = 0;
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (occlusion.Hidden(r.bounds)) continue;
            visible[kept++] = r;
        }
        if (cam.targetTexture is null)
        {
            OccludedLastView = visible.Count - kept;
            OccludersLastView = drawn;
        }
        visible.RemoveRange(kept, visible.Count - kept);
    }

    /// <summary>
    /// The part of the view being drawn (<see cref="Current"/>, from inside OnWillRenderObject) where a box may show:
    /// its outline less what the occluders hide in that view. A normalised device rectangle of the camera's
    /// <see cref="Camera.cullingMatrix"/>; false when none of it can show.
    /// </summary>
    public bool VisiblePart(in Bounds box, out Vector4 rect)
    {
        var cam = Current;
        rect = default;
        if (cam is null) return false;
        int level = _nesting - 1;
        if (level >= 0 && ReferenceEquals(_occludedView[level], cam)) return _occlusion[level]!.VisiblePart(box, out rect);
        return ViewFootprint.Of(box, cam.cullingMatrix, out rect);
    }

    /// <summary>What the drawing backend did in the last finished frame: draw calls, triangles and time per pass.</summary>
    public RenderStats Stats { get; } = new();

    private static void CallWillRender(Renderer r)
    {
        var comps = r.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._live || !c._typeInfo.OnWillRenderObject) continue;
            try { c.OnWillRenderObject(); }
            catch (Exception e) { Runtime.ReportException(c, nameof(Component.OnWillRenderObject), e); }
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        Settings = new RenderSettingsState();
        GL.invertCulling = false;
    }

    public override void Shutdown()
    {
        if (ReferenceEquals(_cachedSystem, this)) { _cachedSystem = null; _cachedRuntime = null; }
    }
}
