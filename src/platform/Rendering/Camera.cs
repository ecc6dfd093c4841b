namespace TarvelHero.Platform;

/// <summary>
/// A view of the scene. Matrix conventions, all System.Numerics row-vector matrices (p · M):
/// <list type="bullet">
/// <item>camera space is the engine's own: +X right, +Y up, looking down <b>+Z</b> (left-handed);
/// <see cref="worldToCameraMatrix"/> maps world points into it;</item>
/// <item><see cref="projectionMatrix"/> maps camera space to clip space with OpenGL's depth range: w = camera z,
/// NDC z = −1 on the near plane and +1 on the far plane, NDC y up;</item>
/// <item>viewport points run 0..1 from the bottom-left corner, with z = depth along the view in world units;
/// screen points are pixels from the bottom-left corner (GUI coordinates, by contrast, run down from the top-left).</item>
/// </list>
/// Both matrices can be set explicitly (a mirrored or oblique view) until Reset*Matrix is called.
/// Column-vector formulas go through <see cref="MatrixConventions"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fov = 60f;
    private float _aspect = -1f;
    private bool _customView, _customProjection, _customCulling;
    private Matrix4x4 _view = Matrix4x4.Identity, _projection = Matrix4x4.Identity, _culling = Matrix4x4.Identity;
    internal int _registration;

    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers drawn: bit n set draws layer n.</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    /// <summary>
    /// Scales every renderer's <see cref="Renderer.drawDistance"/> for this camera: a map or reflection camera with a
    /// small value skips the small and far things at once; 0 skips everything that has a draw distance.
    /// </summary>
    public float detailScale = 1f;
    /// <summary>
    /// Draw every this many frames (1 every frame); between draws its target keeps the last picture. A map or a
    /// slowly changing reflection need not be drawn in every frame. Cameras with the same interval take turns.
    /// </summary>
    public int renderInterval = 1;
    /// <summary>Whether a perspective view leaves out what lies wholly behind the scene's <see cref="Occluders"/>.</summary>
    public bool useOcclusionCulling = true;
    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float depth;
    public RenderTexture? targetTexture;
    /// <summary>Normalized viewport on the screen or target: (0, 0, 1, 1) fills it.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(value, 1e-5f, 179f);
    }

    /// <summary>Width over height; follows the viewport unless set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / Math.Max(1, pixelHeight);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    public int pixelWidth => Math.Max(1, (int)MathF.Round(TargetWidth * rect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(TargetHeight * rect.height));
    public Rect pixelRect => new(rect.x * TargetWidth, rect.y * TargetHeight, pixelWidth, pixelHeight);
    private int TargetWidth => targetTexture?.width ?? Screen.width;
    private int TargetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>World to camera space (+Z forward). Setting it keeps the value until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (_customView) return _view;
            var t = transform;
            t.GetPositionAndRotation(out var pos, out var rot);
            return Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        }
        set { _view = value; _customView = true; }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(worldToCameraMatrix, out var inv);
            return inv;
        }
    }

    public bool HasCustomWorldToCamera => _customView;
    public bool HasCustomProjection => _customProjection;

    public void ResetWorldToCameraMatrix() => _customView = false;

    /// <summary>Camera to clip space. Setting it keeps the value until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (_customProjection) return _projection;
            return orthographic
                ? Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
                : Perspective(_fov, aspect, nearClipPlane, farClipPlane);
        }
        set { _projection = value; _customProjection = true; }
    }

    public void ResetProjectionMatrix() => _customProjection = false;

    /// <summary>World to clip: the view followed by the projection.</summary>
    public Matrix4x4 WorldToClipMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>
    /// World to clip space for culling only: what lies outside its view volume is not drawn. It follows
    /// <see cref="WorldToClipMatrix"/> unless set (a reflection seen only through a small surface culls to the part
    /// of the view the surface covers), until <see cref="ResetCullingMatrix"/>.
    /// </summary>
    public Matrix4x4 cullingMatrix
    {
        get => _customCulling ? _culling : WorldToClipMatrix;
        set { _culling = value; _customCulling = true; }
    }

    public void ResetCullingMatrix() => _customCulling = false;

    /// <summary>
    /// The view volume renderers are culled by: <see cref="cullingMatrix"/>'s, except that with a projection of its own
    /// (a mirror's, whose near plane is moved onto the mirror) the far side stays at <see cref="farClipPlane"/>; the
    /// oblique near plane tilts the matrix's far plane far out.
    /// </summary>
    public Frustum GetFrustum()
    {
        var f = Frustum.FromMatrix(cullingMatrix);
        if (_customProjection && !orthographic)
            f.Far = Frustum.FromMatrix(worldToCameraMatrix * Perspective(_fov, aspect, nearClipPlane, farClipPlane)).Far;
        return f;
    }

    /// <summary>The perspective projection for a camera looking down +Z, OpenGL depth range.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        float a = (far + near) / (far - near), b = -2f * far * near / (far - near);
        return MatrixConventions.FromColumnVectorForm(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, b,
            0, 0, 1, 0);
    }

    /// <summary>The orthographic projection; <paramref name="size"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float a = 2f / (far - near), b = -(far + near) / (far - near);
        return MatrixConventions.FromColumnVectorForm(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, a, b,
            0, 0, 0, 1);
    }

    // ---- projections ---------------------------------------------------------------------------

    /// <summary>0..1 across the view from the bottom-left; z is the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = worldToCameraMatrix;
        var cam = Vector3.Transform(position, view);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.x + p.X * r.width, r.y + p.Y * r.height, p.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3((p.X - r.x) / r.width, (p.Y - r.y) / r.height, p.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 p)
    {
        ViewportLine(p.X, p.Y, out var a, out var b);
        float dz = b.Z - a.Z;
        float t = MathF.Abs(dz) < 1e-12f ? 0f : (p.Z - a.Z) / dz;
        var cam = a + (b - a) * t;
        return Vector3.Transform(cam, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 p) => ViewportToWorldPoint(ScreenToViewportPoint(p));

    /// <summary>The ray from the near plane through viewport (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 p)
    {
        ViewportLine(p.X, p.Y, out var a, out var b);
        var toWorld = cameraToWorldMatrix;
        var origin = Vector3.Transform(a, toWorld);
        var far = Vector3.Transform(b, toWorld);
        return new Ray(origin, far - origin);
    }

    public Ray ScreenPointToRay(Vector3 p) => ViewportPointToRay(ScreenToViewportPoint(p));

    // Camera-space points on the near and far planes under viewport (x, y).
    private void ViewportLine(float x, float y, out Vector3 near, out Vector3 far)
    {
        Matrix4x4.Invert(projectionMatrix, out var inv);
        float nx = x * 2f - 1f, ny = y * 2f - 1f;
        near = Unproject(new Vector4(nx, ny, -1f, 1f), inv);
        far = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inv)
    {
        var v = Vector4.Transform(ndc, inv);
        float w = MathF.Abs(v.W) < 1e-12f ? 1e-12f : v.W;
        return new Vector3(v.X, v.Y, v.Z) / w;
    }

    /// <summary>Copies the lens, clear and target settings of another camera (not its placement).</summary>
    public void CopyFrom(Camera other)
    {
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        _fov = other._fov;
        _aspect = other._aspect;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        cullingMask = other.cullingMask;
        detailScale = other.detailScale;
        renderInterval = other.renderInterval;
        useOcclusionCulling = other.useOcclusionCulling;
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        depth = other.depth;
        rect = other.rect;
        targetTexture = other.targetTexture;
    }

    /// <summary>
    /// Draws this camera now, also when it is disabled (reflection and map cameras). One drawing into a texture with
    /// a <see cref="renderInterval"/> above 1 draws at most once in that many frames and its target keeps the last
    /// picture meanwhile; a new target, or one made again (resized, released), is drawn at once.
    /// </summary>
    public void Render()
    {
        if (_gameObject is null || IsDestroyed) return;
        var rt = gameObject._runtime;
        var sys = RenderSystem.Of(rt);
        if (!DueOnDemand(rt.TimeState.frameCount, sys)) return;
        sys.RenderCamera(this);
    }

    private RenderTexture? _drawnTarget;
    private int _drawnVersion = -1, _drawnFrame;

    private bool DueOnDemand(int frame, RenderSystem sys)
    {
        var target = targetTexture;
        bool slow = renderInterval > 1 && target is not null;
        bool kept = slow && ReferenceEquals(target, _drawnTarget) && target!.Version == _drawnVersion && frame >= _drawnFrame;
        if (kept && frame - _drawnFrame < renderInterval) return false;
        // Slower cameras take turns: one that finds another drawn in this frame waits a frame, once, so two
        // reflections drawn every other frame share the frames between them rather than both landing in one.
        if (kept && sys.SlowCameraFrame == frame && frame - _drawnFrame == renderInterval) return false;
        _drawnTarget = target;
        _drawnVersion = target?.Version ?? -1;
        _drawnFrame = frame;
        if (slow) sys.SlowCameraFrame = frame;
        return true;
    }

    public override void OnEnable() => RenderSystem.Of(gameObject._runtime).AddCamera(this);
    public override void OnDisable() => RenderSystem.Of(gameObject._runtime).RemoveCamera(this);

    // ---- the scene's cameras -------------------------------------------------------------------

    private static RenderSystem? Sys => Runtime.Current is { } rt ? RenderSystem.Of(rt) : null;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main => Sys?.MainCamera;

    /// <summary>The camera being drawn right now (inside OnWillRenderObject), else null.</summary>
    public static Camera? current => Sys?.Current;

    /// <summary>A fresh copy of the enabled cameras; <see cref="allCamerasCount"/> reads the count without one.</summary>
    public static Camera[] allCameras
    {
        get
        {
            if (Sys?.EnabledCameras is not { Count: > 0 } cams) return Array.Empty<Camera>();
            var copy = new Camera[cams.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = cams[i];
            return copy;
        }
    }
    public static int allCamerasCount => Sys?.EnabledCameras.Count ?? 0;
}
