namespace TarvelHero.Game;

/// <summary>
/// A flat surface that shows a live reflection. Each time a camera is about to draw the surface, the scene is drawn
/// again from that camera's mirror image into a square texture, with everything below the surface clipped away by
/// an oblique near plane; the surface's materials get the texture ("_ReflectionTex") and the viewing camera's
/// projection ("_ProjMatrix") to sample it in screen space. One reflection camera per viewing camera, one texture
/// for all of them. Matrices below are written as on paper (column vectors); the helpers convert.
/// </summary>
public sealed class PlanarRealtimeReflect : Behaviour
{
    private const int NeverReflectedLayer = 4;

    public bool m_DisablePixelLights = true;
    public int m_TextureResolution = 1024;
    public float m_clipPlaneOffset = 0.07f;
    public float m_finalClipPlaneOffset;
    public bool m_NormalsFromMesh;
    public bool m_BaseClipOffsetFromMesh;
    public bool m_BaseClipOffsetFromMeshInverted;
    public Vector3 m_calculatedNormal;
    public LayerMask m_ReflectLayers = -1;
    public Dictionary<Camera, Camera> m_ReflectionCameras = new();
    public RenderTexture? m_ReflectionTexture;
    public int m_OldReflectionTextureSize;
    /// <summary>Set while any surface draws its reflection: no reflection inside a reflection.</summary>
    public static bool s_InsideRendering;

    private Renderer? _renderer;
    private MeshFilter? _filter;

    public override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _filter = GetComponent<MeshFilter>();
    }

    public override void OnWillRenderObject()
    {
        var rend = _renderer;
        if (!enabled || rend is null || !rend.enabled || rend.sharedMaterial is null) return;
        var cam = Camera.current;
        if (cam is null) return;

        // The normal and the clip offset are kept up to date even while another reflection is drawing.
        var mesh = UsableMesh();
        var t = transform;
        if (m_NormalsFromMesh && mesh is not null) m_calculatedNormal = t.TransformDirection(mesh.NormalSpan[0]);
        float baseDistance = mesh is not null ? Vector3.Distance(t.position, t.TransformPoint(mesh.VertexSpan[0])) : 0f;
        if (m_BaseClipOffsetFromMesh && mesh is not null) m_finalClipPlaneOffset = baseDistance + m_clipPlaneOffset;
        else if (m_BaseClipOffsetFromMeshInverted && mesh is not null) m_finalClipPlaneOffset = -baseDistance + m_clipPlaneOffset;
        else m_finalClipPlaneOffset = m_clipPlaneOffset;

        if (s_InsideRendering) return;
        s_InsideRendering = true;
        int oldPixelLights = QualitySettings.pixelLightCount;
        try
        {
            var reflectionCamera = CreateSurfaceObjects(cam);
            var pos = t.position;
            var normal = m_NormalsFromMesh && mesh is not null ? m_calculatedNormal : t.up;
            if (m_DisablePixelLights) QualitySettings.pixelLightCount = 0;
            UpdateCameraModes(cam, reflectionCamera);

            var plane = new Vector4(normal.X, normal.Y, normal.Z, -Vector3.Dot(normal, pos) - m_finalClipPlaneOffset);
            var reflection = CalculateReflectionMatrix(plane);
            var oldpos = cam.transform.position;
            var newpos = MultiplyPoint(reflection, oldpos);
            // On paper C.worldToCamera · M; row-vector matrices compose the other way round.
            reflectionCamera.worldToCameraMatrix = reflection * cam.worldToCameraMatrix;

            var clip = CameraSpacePlane(reflectionCamera, pos, normal, 1f);
            var projection = cam.projectionMatrix;
            CalculateObliqueMatrix(ref projection, clip);
            reflectionCamera.projectionMatrix = projection;
            // The mirror shows only through the surface: whatever lies outside the part of the view where the surface
            // may show (not behind buildings; ripples shift the lookup a little) is left out of the reflection.
            if (!RenderSystem.Of(Runtime.Require).VisiblePart(rend.bounds, out var footprint)) return;
            reflectionCamera.cullingMatrix = reflectionCamera.worldToCameraMatrix * projection * ViewFootprint.Crop(footprint, CullMargin(rend));

            reflectionCamera.cullingMask = m_ReflectLayers.value & ~(1 << NeverReflectedLayer);
            reflectionCamera.targetTexture = m_ReflectionTexture;
            GL.invertCulling = true;
            var rt = reflectionCamera.transform;
            rt.position = newpos;
            var euler = cam.transform.eulerAngles;
            rt.eulerAngles = new Vector3(0f, euler.Y, euler.Z);
            reflectionCamera.Render();
            rt.position = oldpos;
            GL.invertCulling = false;

            int count = rend.sharedMaterialCount;
            for (int i = 0; i < count; i++)
            {
                var m = rend.GetSharedMaterial(i);
                if (m is not null && m.HasProperty("_ReflectionTex")) m.SetTexture("_ReflectionTex", m_ReflectionTexture);
            }

            // Screen-space lookup for the shader: the viewing camera's own matrices, object space in, 0..1 out.
            var bias = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
            var s = t.lossyScale;
            var local = Matrix4x4.CreateScale(1f / s.X, 1f / s.Y, 1f / s.Z) * t.localToWorldMatrix;
            var projMatrix = local * cam.worldToCameraMatrix * cam.projectionMatrix * bias;
            for (int i = 0; i < count; i++) rend.GetSharedMaterial(i)?.SetMatrix("_ProjMatrix", projMatrix);
        }
        finally
        {
            // Restored even if a nested render throws, so one failure cannot switch reflections off for good.
            if (m_DisablePixelLights) QualitySettings.pixelLightCount = oldPixelLights;
            GL.invertCulling = false;
            s_InsideRendering = false;
        }
    }

    /// <summary>How far, in normalised device units, the surface's ripples can move a lookup of the reflection.</summary>
    private static float CullMargin(Renderer rend)
    {
        float margin = 0.02f;
        int count = rend.sharedMaterialCount;
        for (int i = 0; i < count; i++)
            if (rend.GetSharedMaterial(i) is { } m && m.HasProperty("_Distortion"))
                margin = MathF.Max(margin, 2f * MathF.Abs(m.GetFloat("_Distortion")) + 0.02f);
        return margin;
    }

    private Mesh? UsableMesh()
    {
        var filter = _filter;
        if (filter == null) return null;
        var mesh = filter.sharedMesh;
        if (mesh is null || mesh.vertexCount == 0 || mesh.NormalSpan.Length == 0) return null;
        return mesh;
    }

    public override void OnDisable()
    {
        if (m_ReflectionTexture is not null)
        {
            m_ReflectionTexture.Release();
            m_ReflectionTexture = null;
        }
        foreach (var kv in m_ReflectionCameras)
            if (kv.Value is not null) DestroyImmediate(kv.Value.gameObject);
        m_ReflectionCameras.Clear();
    }

    /// <summary>The texture (made again when the resolution changed) and this viewing camera's reflection camera.</summary>
    public Camera CreateSurfaceObjects(Camera currentCamera)
    {
        if (m_ReflectionTexture is null || m_OldReflectionTextureSize != m_TextureResolution)
        {
            m_ReflectionTexture?.Release();
            m_ReflectionTexture = new RenderTexture(m_TextureResolution, m_TextureResolution, 16)
            {
                name = "__SurfaceReflection" + GetInstanceID(),
                isPowerOfTwo = true,
            };
            m_OldReflectionTextureSize = m_TextureResolution;
        }
        if (m_ReflectionCameras.TryGetValue(currentCamera, out var existing) && existing is not null) return existing;

        var go = new GameObject("Surface Refl Camera id" + GetInstanceID() + " for " + currentCamera.GetInstanceID())
        {
            hideFlags = HideFlags.HideAndDontSave,
        };
        go.transform.SetPositionAndRotation(transform.position, transform.rotation);
        var reflectionCamera = go.AddComponent<Camera>();
        reflectionCamera.enabled = false;
        go.AddComponent<Skybox>();
        m_ReflectionCameras[currentCamera] = reflectionCamera;
        return reflectionCamera;
    }

    public static void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest is null) return;
        dest.clearFlags = src.clearFlags;
        dest.backgroundColor = src.backgroundColor;
        if (src.clearFlags == CameraClearFlags.Skybox)
        {
            var sky = src.GetComponent<Skybox>();
            var mysky = dest.GetComponent<Skybox>();
            if (mysky is not null)
            {
                if (sky is null || sky.material is null) mysky.enabled = false;
                else
                {
                    mysky.enabled = true;
                    mysky.material = sky.material;
                }
            }
        }
        dest.farClipPlane = src.farClipPlane;
        dest.nearClipPlane = src.nearClipPlane;
        dest.orthographic = src.orthographic;
        dest.fieldOfView = src.fieldOfView;
        dest.aspect = src.aspect;
        dest.orthographicSize = src.orthographicSize;
    }

    /// <summary>The mirror through plane p = (a, b, c, d), points x with a·x + b·y + c·z + d = 0.</summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 p)
    {
        float a = p.X, b = p.Y, c = p.Z, d = p.W;
        return MatrixConventions.FromColumnVectorForm(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, -2f * d * a,
            -2f * b * a, 1f - 2f * b * b, -2f * b * c, -2f * d * b,
            -2f * c * a, -2f * c * b, 1f - 2f * c * c, -2f * d * c,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The surface plane, lifted by the clip offset, in the camera's own space; <paramref name="sideSign"/> picks the kept side.</summary>
    public Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_finalClipPlaneOffset;
        var w = cam.worldToCameraMatrix;
        var cpos = MultiplyPoint(w, offsetPos);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, w)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>Replaces the near plane of <paramref name="projection"/> by the camera-space plane <paramref name="clipPlane"/>.</summary>
    public static void CalculateObliqueMatrix(ref Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out var inverse);
        // inverse(P) · v on paper is v · inverse(P) for row vectors.
        var q = Vector4.Transform(new Vector4(sgn(clipPlane.X), sgn(clipPlane.Y), 1f, 1f), inverse);
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        var fourth = MatrixConventions.GetRow(projection, 3);
        MatrixConventions.SetRow(ref projection, 2, c - fourth);
    }

    public static float sgn(float a) => a > 0f ? 1f : a < 0f ? -1f : 0f;

    /// <summary>A point through a matrix with the homogeneous divide.</summary>
    private static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1f), m);
        return v.W != 0f && v.W != 1f ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }
}
