using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using UiColor = TarvelHero.Platform.Color;
using UiImage = TarvelHero.Platform.Image;

namespace TarvelHero.Desktop;

/// <summary>Finds the raylib texture of a platform texture when the 3-D renderer is not the one that owns it.</summary>
/// <param name="bottomRowFirst">The texture's first row is its bottom row (as the 3-D renderer uploads them).</param>
public delegate bool UiTextureResolver(Texture texture, out RlTexture raylibTexture, out bool bottomRowFirst);

/// <summary>
/// Draws every shown canvas after the 3-D pass: images (sprites, tints, sliced and filled), raw images (pictures and
/// render textures from the 3-D renderer's GPU textures), text with the desktop font, drop shadows, masks (scissor for
/// rectangles, a circle test in the mask's own coordinates in the fragment shader for round ones) and canvas group
/// opacity. Everything is drawn as triangles through rlgl in the element's own quad, so rotation and scale come for
/// free; an element tilted out of the screen plane in a camera-mode canvas is drawn with that canvas's perspective,
/// so its texture stays straight along the receding edges.
/// </summary>
public sealed class RaylibUiRenderer : RuntimeSystem
{
    public override int Order => 200;

    /// <summary>Another source of GPU textures, asked when no 3-D renderer runs.</summary>
    public static UiTextureResolver? TextureResolver;

    private Rendering.RaylibRenderer? _renderer;

    private readonly UiFonts _fonts = new();
    private readonly Dictionary<Sprite, RlTexture> _spriteTextures = new();
    private readonly Dictionary<Text, UiTextLayout> _layouts = new();
    private readonly List<Text> _staleLayouts = new();
    private readonly UiGeometry _geometry = new();
    private Raylib_cs.Shader _shader;
    private int _clipRowsLoc = -1, _clipRoundLoc = -1;
    private readonly Vector3[] _clipRows = new Vector3[3];
    private float _eye;   // the perspective's eye distance now set, 0 for the flat projection
    private System.Numerics.Matrix4x4 _flat;
    private bool _shaderTried;
    private int _clip = int.MinValue;
    private bool _scissorOn;
    private bool _warnedTexture;

    /// <summary>Elements drawn by the last interface pass, for the frame-time overlay.</summary>
    public int ElementsDrawn { get; private set; }

    /// <summary>CPU time of the last interface pass in milliseconds (layout and batching, not the GPU's work).</summary>
    public double LastPassMilliseconds { get; private set; }

    // Pass timings for TARVEL_UI_TIMING=1 (printed at shutdown), in a buffer allocated once.
    private readonly bool _collectTimings = Environment.GetEnvironmentVariable("TARVEL_UI_TIMING") == "1";
    private readonly List<double> _timings = new(4096);

    public override void Render()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Draw();
        LastPassMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (_collectTimings && _timings.Count < _timings.Capacity) _timings.Add(LastPassMilliseconds);
    }

    private void Draw()
    {
        var es = EventSystem.For(Runtime);
        es.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        es.PrepareFrame();
        var items = es.DrawItems;
        ElementsDrawn = 0;
        if (items.Count == 0) return;
        EnsureShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (_shader.Id != 0) Raylib.BeginShaderMode(_shader);
        _clip = int.MinValue;
        _flat = Rlgl.GetMatrixProjection();
        _eye = 0f;
        float h = Raylib.GetScreenHeight();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (!it.Visible || it.Alpha <= 0.001f || it.Graphic == null) continue;
            ApplyClip(es, it.Clip, h);
            UseView(it.Quad);
            DrawItem(it, h);
            ElementsDrawn++;
        }
        ApplyClip(es, -1, h);
        Rlgl.DrawRenderBatchActive();
        if (_eye != 0f) Rlgl.SetMatrixProjection(_flat);
        _eye = 0f;
        if ((Runtime.TimeState.frameCount & 255) == 0) ForgetDestroyedTexts();
        if (_shader.Id != 0) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    // ---- elements --------------------------------------------------------------------------------

    private void DrawItem(in UiDrawItem it, float screenH)
    {
        var g = it.Graphic;
        var shadow = g.GetComponent<Shadow>();
        bool hasShadow = shadow is not null && shadow.enabled;
        var col = g.drawColor;
        col.a *= it.Alpha;
        switch (g)
        {
            case UiImage img:
            {
                img.BuildGeometry(_geometry, it.Size);
                if (!SpriteTexture(img.sprite, out var tex, out bool flip)) return;
                if (hasShadow) DrawGeometry(Offset(it, shadow!.effectDistance), tex, flip, img.sprite, ShadowColor(shadow, col), screenH);
                DrawGeometry(it.Quad, tex, flip, img.sprite, col, screenH);
                break;
            }
            case RawImage raw:
            {
                if (raw.texture is null || !Resolve(raw.texture, out var tex, out bool flip)) return;
                var r = raw.uvRect;
                _geometry.Clear();
                _geometry.AddQuad(Vector2.Zero, Vector2.One, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax));
                DrawGeometry(it.Quad, tex, flip, null, col, screenH);
                break;
            }
            case Text text:
                if (text.text.Length == 0) return;
                if (hasShadow) DrawText(text, Offset(it, shadow!.effectDistance), it.Size, ShadowColor(shadow, col), screenH);
                DrawText(text, it.Quad, it.Size, col, screenH);
                break;
        }
    }

    private static UiColor ShadowColor(Shadow s, UiColor main)
    {
        var c = s.effectColor;
        c.a *= main.a;
        return c;
    }

    /// <summary>The quad moved by an offset given in interface units.</summary>
    private static UiQuad Offset(in UiDrawItem it, Vector2 units)
    {
        var q = it.Quad;
        var up = q.At3(0f, 1f) - q.At3(0f, 0f);
        var right = q.At3(1f, 0f) - q.At3(0f, 0f);
        var ex = it.Size.X > 0f ? right / it.Size.X : Vector3.Zero;
        var ey = it.Size.Y > 0f ? up / it.Size.Y : Vector3.Zero;
        return new UiQuad(q.At3(0f, 0f) + ex * units.X + ey * units.Y, up, right, q.View);
    }

    private static RlColor ToBytes(UiColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private void DrawGeometry(in UiQuad q, RlTexture tex, bool flipY, Sprite? sprite, UiColor color, float screenH)
    {
        var verts = _geometry.Vertices;
        if (verts.Length == 0) return;
        var c = ToBytes(color);
        if (c.A == 0) return;
        // Everything goes through rlgl as quads (a triangle is a quad with its last corner doubled): a change of
        // draw mode inside a batch resets the batch's texture, and a texture change keeps the slot's mode.
        Rlgl.CheckRenderBatchLimit(verts.Length / 3 * 4); // flush first rather than overflow the batch
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < verts.Length; i += 3)
        {
            Vertex(q, verts[i], sprite, flipY, screenH);
            Vertex(q, verts[i + 1], sprite, flipY, screenH);
            Vertex(q, verts[i + 2], sprite, flipY, screenH);
            Vertex(q, verts[i + 2], sprite, flipY, screenH);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UiQuad q, in UiVertex v, Sprite? sprite, bool flipY, float screenH)
    {
        var uv = sprite is not null ? sprite.TextureUv(v.Uv) : v.Uv;
        // Texture rows start at the top; a render target's start at the bottom.
        Rlgl.TexCoord2f(uv.X, flipY ? uv.Y : 1f - uv.Y);
        Point(q, q.At3(v.Position.X, v.Position.Y), screenH);
    }

    /// <summary>A screen point with its depth: flat quads as 2-D vertices, tilted ones for the perspective set by <see cref="UseView"/>.</summary>
    private static void Point(in UiQuad q, Vector3 p, float screenH)
    {
        if (q.HasDepth) Rlgl.Vertex3f(p.X, screenH - p.Y, p.Z);
        else Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    /// <summary>
    /// Switches between the flat projection and the perspective of a tilted element's canvas. The perspective divides
    /// by the eye's distance plus the depth; flat points (depth 0) land exactly where the flat projection puts them.
    /// </summary>
    private void UseView(in UiQuad q)
    {
        float eye = q.HasDepth ? q.View.Distance : 0f;
        if (eye == _eye) return;
        Rlgl.DrawRenderBatchActive();
        _eye = eye;
        if (eye == 0f)
        {
            Rlgl.SetMatrixProjection(_flat);
            return;
        }
        float w = q.View.Centre.X * 2f, h = q.View.Centre.Y * 2f;
        // Rows of the column-vector matrix, as rlgl takes them: clip = (2d/W·x − d, −2d/H·y + d, 0, z + d) for
        // top-down pixels x, y and depth z.
        Rlgl.SetMatrixProjection(new System.Numerics.Matrix4x4(
            2f * eye / w, 0f, 0f, -eye,
            0f, -2f * eye / h, 0f, eye,
            0f, 0f, 0f, 0f,
            0f, 0f, 1f, eye));
    }

    // ---- text ------------------------------------------------------------------------------------

    private unsafe void DrawText(Text t, in UiQuad q, Vector2 size, UiColor color, float screenH)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        var ex = q.Right / size.X;        // screen pixels per unit along the text
        var ey = q.Up / size.Y;
        float exz = q.RightZ / size.X, eyz = q.UpZ / size.Y;
        float pixelsPerUnit = ex.Length();
        var atlas = _fonts.Get(t.fontStyle, t.fontSize * pixelsPerUnit);
        if (!_layouts.TryGetValue(t, out var lay)) _layouts[t] = lay = new UiTextLayout();
        if (!lay.Matches(t, size, atlas)) lay.Build(t, size, atlas);
        var c = ToBytes(color);
        if (c.A == 0) return;

        float scale = lay.FontSize / atlas.BaseSize;
        float lineH = lay.LineHeight;
        int lineCount = lay.Lines.Count;
        if (t.verticalOverflow == VerticalWrapMode.Truncate)
            lineCount = Math.Max(1, Math.Min(lineCount, (int)MathF.Floor((size.Y + 0.5f) / lineH)));
        float block = lineCount * lineH;
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float top = row switch { 0 => size.Y, 1 => size.Y * 0.5f + block * 0.5f, _ => block };
        bool snap = q.IsAxisAligned && MathF.Abs(pixelsPerUnit - ey.Length()) < 1e-3f;
        var font = atlas.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        // Centre the glyph box in the taller line box.
        float lead = (lineH - lay.FontSize * t.lineSpacing) * 0.5f + (lay.FontSize * t.lineSpacing - lay.FontSize) * 0.5f;

        Rlgl.CheckRenderBatchLimit(t.text.Length * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        string s = t.text;
        for (int li = 0; li < lineCount; li++)
        {
            var line = lay.Lines[li];
            float x = col switch { 0 => 0f, 1 => (size.X - line.Width) * 0.5f, _ => size.X - line.Width };
            float lineTop = top - li * lineH - lead;
            var origin = q.Origin + ex * x + ey * lineTop;
            if (snap) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            float pen = 0f;
            for (int i = line.Start; i < line.End; i++)
            {
                char ch = s[i];
                int gi = atlas.Glyph(ch);
                var gl = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (ch != ' ' && ch != '\t')
                {
                    float gx = pen + (gl.OffsetX - pad) * scale;
                    float gy = -(gl.OffsetY - pad) * scale; // downwards from the line top
                    float gw = (rec.Width + 2f * pad) * scale, gh = (rec.Height + 2f * pad) * scale;
                    var p0 = origin + ex * gx + ey * gy;              // top-left
                    if (snap) p0 = new Vector2(MathF.Round(p0.X), MathF.Round(p0.Y));
                    var right = ex * gw;
                    var down = -ey * gh;
                    // Depth along the text for a tilted label: zero on a flat one.
                    float z0 = q.OriginZ + exz * (x + gx) + eyz * (lineTop + gy), zr = exz * gw, zd = -eyz * gh;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Rlgl.TexCoord2f(u0, v0); Point(q, new Vector3(p0, z0), screenH);
                    Rlgl.TexCoord2f(u0, v1); Point(q, new Vector3(p0 + down, z0 + zd), screenH);
                    Rlgl.TexCoord2f(u1, v1); Point(q, new Vector3(p0 + down + right, z0 + zd + zr), screenH);
                    Rlgl.TexCoord2f(u1, v0); Point(q, new Vector3(p0 + right, z0 + zr), screenH);
                }
                pen += (gl.AdvanceX != 0 ? gl.AdvanceX : rec.Width) * scale + lay.Spacing;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- textures --------------------------------------------------------------------------------

    private bool SpriteTexture(Sprite? sprite, out RlTexture tex, out bool flip)
    {
        flip = false;
        if (sprite is null)
        {
            tex = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
            return true;
        }
        if (sprite.pixels is null) return Resolve(sprite.texture!, out tex, out flip);
        if (_spriteTextures.TryGetValue(sprite, out tex)) return true;
        tex = Upload(sprite);
        _spriteTextures[sprite] = tex;
        return tex.Id != 0;
    }

    private static unsafe RlTexture Upload(Sprite s)
    {
        var handle = GCHandle.Alloc(s.pixels!, GCHandleType.Pinned);
        try
        {
            var img = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = s.width,
                Height = s.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally
        {
            handle.Free();
        }
    }

    private bool Resolve(Texture texture, out RlTexture tex, out bool flip)
    {
        _renderer ??= Runtime.FindSystem<Rendering.RaylibRenderer>();
        if (_renderer is not null)
        {
            tex = _renderer.TextureFor(texture);
            flip = true; // its uploads and targets keep row 0 at the bottom
            if (tex.Id != 0) return true;
        }
        if (TextureResolver is { } r && r(texture, out tex, out flip) && tex.Id != 0) return true;
        tex = default;
        flip = false;
        if (!_warnedTexture)
        {
            _warnedTexture = true;
            Log.Warning($"The interface cannot show the texture '{texture.name}': no renderer has it.");
        }
        return false;
    }

    // ---- masks -----------------------------------------------------------------------------------

    private unsafe void ApplyClip(EventSystem es, int clip, float screenH)
    {
        if (clip == _clip) return;
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (_scissorOn) { Raylib.EndScissorMode(); _scissorOn = false; }
        float round = 0f;
        if (clip >= 0)
        {
            var clips = es.Clips;
            var sc = clips[clip].Scissor;
            int x0 = (int)MathF.Floor(sc.xMin), x1 = (int)MathF.Ceiling(sc.xMax);
            int y0 = (int)MathF.Floor(screenH - sc.yMax), y1 = (int)MathF.Ceiling(screenH - sc.yMin);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            _scissorOn = true;
            // The innermost round mask clips by its circle, in its own coordinates (turned, tilted or seen in
            // perspective alike); rectangles are covered by the scissor.
            for (int c = clip; c >= 0; c = clips[c].Parent)
            {
                if (clips[c].Shape != SpriteShape.Circle || !clips[c].Quad.ScreenToUnit(out var inv)) continue;
                float k = Raylib.GetRenderWidth() / MathF.Max(1f, Raylib.GetScreenWidth()); // high-DPI framebuffers
                // Framebuffer pixel (x, y, 1) to homogeneous mask coordinates: rows of the inverse, x and y scaled back to screen units.
                _clipRows[0] = new Vector3(inv.M11, inv.M12, inv.M13) / k;
                _clipRows[1] = new Vector3(inv.M21, inv.M22, inv.M23) / k;
                _clipRows[2] = new Vector3(inv.M31, inv.M32, inv.M33);
                round = 1f;
                break;
            }
        }
        if (_clipRoundLoc >= 0) Raylib.SetShaderValue(_shader, _clipRoundLoc, round, ShaderUniformDataType.Float);
        if (round > 0f && _clipRowsLoc >= 0)
            fixed (Vector3* rows = _clipRows) Raylib.SetShaderValueV(_shader, _clipRowsLoc, rows, ShaderUniformDataType.Vec3, 3);
    }

    private void EnsureShader()
    {
        if (_shaderTried) return;
        _shaderTried = true;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The interface shader did not compile; round masks clip to their square.");
            _shader = default;
            return;
        }
        _clipRowsLoc = Raylib.GetShaderLocation(_shader, "clipRows");
        _clipRoundLoc = Raylib.GetShaderLocation(_shader, "clipRound");
    }

    private const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main() {
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // clipRows: framebuffer pixel (x, y, 1) to the round mask's homogeneous 0..1 coordinates, x·rows[0] + y·rows[1] +
    // rows[2]; clipRound 0 switches the test off. The edge is smoothed over one pixel.
    private const string FragmentShader = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 clipRows[3];
uniform float clipRound;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (clipRound > 0.0) {
        vec3 h = gl_FragCoord.x * clipRows[0] + gl_FragCoord.y * clipRows[1] + clipRows[2];
        float r = h.z > 0.0 ? length(h.xy / h.z * 2.0 - 1.0) : 2.0;
        c.a *= clamp((1.0 - r) / max(fwidth(r), 1e-5) + 0.5, 0.0, 1.0);
    }
    if (c.a <= 0.0) discard;
    finalColor = c;
}";

    // ---- lifetime --------------------------------------------------------------------------------

    public override void SceneUnloading(Scene scene) => _layouts.Clear();

    // Labels destroyed during a scene (map icons, pickups) give their layouts back now and then.
    private void ForgetDestroyedTexts()
    {
        foreach (var t in _layouts.Keys) if (t == null) _staleLayouts.Add(t!);
        foreach (var t in _staleLayouts) _layouts.Remove(t);
        _staleLayouts.Clear();
    }

    public override void Shutdown()
    {
        if (_collectTimings && _timings.Count > 0)
        {
            _timings.Sort();
            Console.Error.WriteLine($"interface pass: median {_timings[_timings.Count / 2]:F2} ms, p90 {_timings[_timings.Count * 9 / 10]:F2} ms over {_timings.Count} frames");
        }
        foreach (var t in _spriteTextures.Values) Raylib.UnloadTexture(t);
        _spriteTextures.Clear();
        _fonts.Dispose();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
