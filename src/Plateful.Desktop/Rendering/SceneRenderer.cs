using System.Numerics;
using System.Runtime.InteropServices;
using Plateful.Engine;
using Raylib_cs;
using EngineCamera = Plateful.Engine.Camera;
using EngineColor = Plateful.Engine.Color;
using EngineTexture = Plateful.Engine.Texture;
using RlColor = Raylib_cs.Color;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// Draws the engine's <see cref="DrawList"/> with raylib, in the order the engine gave: the renderers and 3D texts
/// seen by the main camera into the game's picture (bars around it black), then the screen controls, each
/// clipped as laid out. The engine's world is left-handed (camera looks along +z); raylib is right-handed, so every
/// point is mirrored in z on the way out, and back-face culling is off because the mirror flips winding.
/// Depth is tested and written throughout; a shader drops nearly transparent fragments so cut-out pictures do not
/// hide what is behind them (see <see cref="DepthFromSolidsOnly"/> for the other way). Opaque things go first in each
/// layer, nearest first and unblended, so on a software rasteriser the pixels they hide are rejected by depth rather
/// than shaded, blended and painted over (<see cref="MarkEarly"/>); the picture is the list's order all the same.
/// Geometry is transformed on the CPU and sent through rlgl's immediate mode so it lands in one batch;
/// only texture changes split it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const string CutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // Transparent parts of pictures must not hide what is behind them in the depth buffer.
            if (c.a < 0.05) discard;
            finalColor = c;
        }
        """;

    readonly TextureCache textures = new();
    readonly GlyphFont font;
    readonly Shader cutout;
    readonly bool ownShader;
    readonly uint whiteTexture;

    // The main camera of the frame being drawn, in engine space.
    Vector3 camForward, camRight, camUp;
    bool drawing;

    /// <summary>A renderer that reads the bundled font on this thread, without a cache.</summary>
    public SceneRenderer(GameLog log, string? assetDirectory = null) : this(log, new GlyphFont(log, assetDirectory)) { }

    /// <summary>A renderer with the font's atlas made or read beforehand (null: raylib's built-in font).</summary>
    internal SceneRenderer(GameLog log, GlyphAtlas? atlas, string? assetDirectory = null) : this(log, new GlyphFont(log, atlas, assetDirectory)) { }

    SceneRenderer(GameLog log, GlyphFont font)
    {
        this.font = font;
        whiteTexture = Rlgl.GetTextureIdDefault();
        cutout = LoadCutoutShader(out ownShader);
        if (!ownShader) log.Write("Renderer: the cut-out shader did not compile; only solid shapes write depth");
    }

    /// <summary>
    /// Let only solid shapes write depth, ordering flat pictures and texts by the sort alone, instead of having
    /// everything write depth through the cut-out shader. Either way cut-out pictures do not hide what is behind
    /// them; the draw benchmark measures both the same on software GL, so the shader (which also settles
    /// pictures that cross each other) stays the default. Also the fallback when the shader does not compile.
    /// </summary>
    public bool DepthFromSolidsOnly { get; set; }

    internal TextureCache Textures => textures;

    /// <summary>Glyphs rasterised ahead, off this thread, for the first scene's texts.</summary>
    internal void AdoptGlyphs(Dictionary<char, GlyphPages.Bitmap>? ahead) => font.Adopt(ahead);

    /// <summary>Where the renderer's later lines go (glyphs made as texts show them): the game's log, once it takes lines.</summary>
    public void LogTo(GameLog log) => font.LogTo(log);

    static unsafe Shader LoadCutoutShader(out bool ok)
    {
        var fs = Marshal.StringToCoTaskMemUTF8(CutoutFragment);
        try
        {
            var shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
            ok = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader);
            return shader;
        }
        finally { Marshal.FreeCoTaskMem(fs); }
    }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world) => Draw(world.BuildDrawList());

    /// <summary>Draws a frame's list as the engine ordered it.</summary>
    public void Draw(DrawList list)
    {
        textures.NextFrame();
        PrepareTextures(list);
        var window = list.Window;
        var picture = list.Picture;
        var cam = list.Camera;
        // Opaque pictures that fill the game's picture leave nothing of its background colour to see.
        bool covered = cam != null && MarkEarly(list, cam);
        // The bars around the game's picture (and the strip kept at the top) stay black.
        if (cam == null || picture != window) Clear(RlColor.Black, everything: true);
        if (cam != null)
        {
            SetClip(picture, window);
            if (picture == window) Clear(ToRl(cam.Background), everything: true, withColor: !covered);
            else if (!covered) Clear(ToRl(cam.Background), everything: false);
            Draw3D(list, cam);
            SetClip(window, window);
        }
        DrawUi(list.Controls, window);
        // A new scene comes up out of the dark over its first fifth of a second.
        if (list.Fade > 0)
            Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(window.W), (int)MathF.Ceiling(window.H), new RlColor(0, 0, 0, (int)MathF.Round(list.Fade * 255)));
    }

    readonly List<EngineTexture> unready = new();
    static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 4) };

    /// <summary>
    /// Pictures that this frame draws for the first time and whose pixels are not made yet (a new scene's) are
    /// made side by side on worker threads before drawing starts, instead of one after another inside the frame.
    /// </summary>
    void PrepareTextures(DrawList list)
    {
        unready.Clear();
        foreach (ref readonly var item in list.Items)
            if (item.Renderer?.Material.MainTexture is { } t) Consider(t);
        foreach (ref readonly var c in list.Controls)
            if (c.Element is UIImage { Sprite: { } sprite }) Consider(sprite);
        if (unready.Count == 1) unready[0].Prepare();
        else if (unready.Count > 1) Parallel.ForEach(unready, Workers, static t => t.Prepare());
    }

    void Consider(EngineTexture t)
    {
        if (!t.IsReady && !textures.IsResident(t)) unready.Add(t);
    }

    // ------------------------------------------------------------------ 3D pass

    void Draw3D(DrawList list, EngineCamera cam)
    {
        var camPos = list.CameraPosition;
        var rl = new Camera3D
        {
            Position = Flip(camPos),
            Target = Flip(camPos + camForward),
            Up = Flip(camUp),
            FovY = cam.Orthographic ? cam.ViewHalfHeight * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        Raylib.BeginMode3D(rl);
        FitToPicture(cam, list.Picture);
        bool cutoutPass = !DepthFromSolidsOnly && ownShader;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        drawing = true;

        var items = list.Items;
        int layers = CountLayers(items), layerIndex = 0;
        bool ranges = layers > 1 && Gl.Available;
        for (int start = 0; start < items.Length; layerIndex++)
        {
            int end = start + 1;
            while (end < items.Length && items[end].Layer == items[start].Layer) end++;
            // A higher layer draws over everything below it whatever its depth.
            if (ranges) LayerDepth(layerIndex, layers);
            else if (layerIndex > 0) ClearDepth();
            DrawEarly(items, start, end);
            if (cutoutPass) Raylib.BeginShaderMode(cutout);
            bool depthWrites = true;
            for (int i = start; i < end; i++)
            {
                if (early[i]) continue;
                ref readonly var item = ref items[i];
                var r = item.Renderer;
                // Flat pictures and texts are ordered by the sort alone and leave the depth buffer be, so their
                // transparent parts never hide what is drawn later; solid shapes write depth to hide their own back faces.
                bool writes = cutoutPass || (r != null && PrimitiveGeometry.For(r.Mesh.Kind).Shaded);
                if (writes != depthWrites)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (writes) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    depthWrites = writes;
                }
                if (r != null) EmitRenderer(r, in item.Matrix);
                else EmitText(item.Text!, item.Shown ?? item.Text!.Text, in item.Matrix, item.TextHeight);
            }
            if (cutoutPass) Raylib.EndShaderMode();
            else Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            start = end;
        }

        drawing = false;
        if (ranges) Gl.DepthRange(0, 1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // ------------------------------------------------------------------ opaque things first

    // Whether each item of the 3D pass is drawn ahead of the rest of its layer (see MarkEarly).
    bool[] early = new bool[256];
    readonly List<int> earlyOrder = new();
    readonly List<(float Bottom, float Top)> coverBands = new();

    /// <summary>Depths closer than this count as the same: the draw list orders such things by their sort order
    /// and age alone, which only drawing them in its order keeps.</summary>
    const float SameDepth = 1e-3f;

    /// <summary>
    /// Marks the opaque things of the 3D pass (every pixel of their picture and colour solid) that may be drawn
    /// before the rest of their layer, nearest first, without blending, so the depth test rejects the pixels of
    /// farther things they hide instead of shading and blending them to be painted over. A thing goes ahead only
    /// when everything before it in the list stands farther away, or at its depth is opaque and goes ahead too:
    /// what the list draws under it is then behind it in depth, and what it draws over it still comes after it.
    /// Says whether those things fill the whole picture (an orthographic view), so its background needs no clearing.
    /// </summary>
    bool MarkEarly(DrawList list, EngineCamera cam)
    {
        camForward = list.CameraForward;
        camUp = list.CameraUp;
        camRight = list.CameraRight;
        var items = list.Items;
        if (early.Length < items.Length) early = new bool[Math.Max(items.Length, early.Length * 2)];
        coverBands.Clear();
        bool runSolid = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            bool newRun = i == 0 || item.Layer != items[i - 1].Layer || MathF.Abs(item.Depth - items[i - 1].Depth) > SameDepth;
            runSolid = (newRun || runSolid) && IsOpaque(in item);
            early[i] = runSolid;
            if (runSolid && cam.Orthographic) AddCover(in item, list, cam);
        }
        return Covers(coverBands);
    }

    bool IsOpaque(in DrawItem item)
    {
        if (item.Renderer is not { } r || ToByte(r.Material.Color.A) != 255) return false;
        var tex = r.Material.MainTexture;
        if (tex == null) return true;
        textures.Get(tex);
        return textures.IsOpaque(tex);
    }

    /// <summary>Draws the layer's marked things nearest first (things at one depth in the list's order), solid.</summary>
    void DrawEarly(ReadOnlySpan<DrawItem> items, int start, int end)
    {
        earlyOrder.Clear();
        // Runs of one depth from the nearest back, each run in the list's order.
        for (int runEnd = end; runEnd > start;)
        {
            int runStart = runEnd - 1;
            while (runStart > start && MathF.Abs(items[runStart].Depth - items[runStart - 1].Depth) <= SameDepth) runStart--;
            for (int i = runStart; i < runEnd; i++)
                if (early[i]) earlyOrder.Add(i);
            runEnd = runStart;
        }
        if (earlyOrder.Count == 0) return;
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
        foreach (int i in earlyOrder) EmitRenderer(items[i].Renderer!, in items[i].Matrix);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Notes the band of picture rows that a flat, upright rectangle spanning the picture's width covers.</summary>
    void AddCover(in DrawItem item, DrawList list, EngineCamera cam)
    {
        var geo = PrimitiveGeometry.For(item.Renderer!.Mesh.Kind);
        if (geo.Shaded || geo.QuadCount != 1) return;
        float halfH = cam.ViewHalfHeight, halfW = halfH * list.Picture.W / MathF.Max(1, list.Picture.H);
        var camPos = list.CameraPosition;
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            var p = Vector3.Transform(geo.Vertices[k].Position, item.Matrix) - camPos;
            float depth = Vector3.Dot(p, camForward);
            if (depth < cam.Near || depth > cam.Far) return;
            xs[k] = Vector3.Dot(p, camRight) / halfW;
            ys[k] = Vector3.Dot(p, camUp) / halfH;
        }
        float left = Min(xs), right = Max(xs), bottom = Min(ys), top = Max(ys);
        // Only an upright rectangle: every corner on its bounding box's sides.
        const float e = 1e-4f;
        for (int k = 0; k < 4; k++)
            if ((MathF.Abs(xs[k] - left) > e && MathF.Abs(xs[k] - right) > e) || (MathF.Abs(ys[k] - bottom) > e && MathF.Abs(ys[k] - top) > e)) return;
        if (left <= -1 && right >= 1) coverBands.Add((bottom, top));
    }

    static float Min(ReadOnlySpan<float> v) => MathF.Min(MathF.Min(v[0], v[1]), MathF.Min(v[2], v[3]));
    static float Max(ReadOnlySpan<float> v) => MathF.Max(MathF.Max(v[0], v[1]), MathF.Max(v[2], v[3]));

    /// <summary>Whether bands of rows (in the picture's -1 to 1 from bottom to top) cover it without a gap.</summary>
    internal static bool Covers(List<(float Bottom, float Top)> bands)
    {
        if (bands.Count == 0) return false;
        bands.Sort(static (a, b) => a.Bottom.CompareTo(b.Bottom));
        float reached = -1;
        foreach (var (bottom, top) in bands)
        {
            if (bottom > reached) return false;
            reached = MathF.Max(reached, top);
            if (reached >= 1) return true;
        }
        return false;
    }

    /// <summary>
    /// Points the 3D pass at the game's picture alone: the viewport covers the picture, and the projection
    /// that BeginMode3D made for the whole window is replaced by one of the picture's shape, so the view matches
    /// the engine's camera mapping (<see cref="World.Picture"/>) in any window.
    /// </summary>
    static void FitToPicture(EngineCamera cam, PixelRect picture)
    {
        int x = (int)MathF.Round(picture.X), w = (int)MathF.Round(picture.Right) - x;
        int y = (int)MathF.Round(picture.Y), h = (int)MathF.Round(picture.Bottom) - y;
        // GL counts viewport rows from the bottom.
        Rlgl.Viewport(x, Raylib.GetRenderHeight() - (y + h), Math.Max(w, 1), Math.Max(h, 1));
        double aspect = picture.W / (double)picture.H;
        double top = cam.Orthographic ? cam.ViewHalfHeight : cam.Near * Math.Tan(cam.FieldOfView * 0.5 * Math.PI / 180);
        double right = top * aspect;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (cam.Orthographic) Rlgl.Ortho(-right, right, -top, top, cam.Near, cam.Far);
        else Rlgl.Frustum(-right, right, -top, top, cam.Near, cam.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// Clears colour and, when <paramref name="everything"/>, depth and stencil in the same call: the window has a
    /// stencil buffer the game never uses, and clearing depth while keeping stencil is a slow path on software GL
    /// (raylib's own clear does that). <paramref name="withColor"/> false keeps the colour (a picture about to be
    /// covered). Without the GL calls it falls back to raylib's clear.
    /// </summary>
    static void Clear(RlColor color, bool everything, bool withColor = true)
    {
        if (!Gl.Available)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Gl.Clear((withColor ? Gl.ColorBit : 0) | (everything ? Gl.DepthBit | Gl.StencilBit : 0));
    }

    /// <summary>
    /// Puts a layer's depths in its own slice of the depth range, higher layers nearer, so a higher layer draws
    /// over everything below it without clearing the depth buffer between layers.
    /// </summary>
    static void LayerDepth(int index, int layers)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.DepthRange((layers - 1 - index) / (double)layers, (layers - index) / (double)layers);
    }

    static int CountLayers(ReadOnlySpan<DrawItem> items)
    {
        int n = items.Length > 0 ? 1 : 0;
        for (int i = 1; i < items.Length; i++)
            if (items[i].Layer != items[i - 1].Layer) n++;
        return n;
    }

    /// <summary>The old way between layers, without the GL calls: a depth-only clear (slow on software GL).</summary>
    static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // glClear honours the colour mask, so this clears the depth buffer alone.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    void EmitRenderer(Renderer r, in Matrix4x4 m)
    {
        var mat = r.Material;
        var geo = PrimitiveGeometry.For(r.Mesh.Kind);
        var tex = mat.MainTexture;
        uint texId = tex != null ? textures.Get(tex).Id : whiteTexture;
        var scale = mat.MainTextureScale;
        var offset = mat.MainTextureOffset;
        var baseColor = mat.Color;

        BeginQuads(texId);
        var verts = geo.Vertices;
        var normals = geo.Normals;
        bool shaded = geo.Shaded;
        if (!shaded) SetColor(baseColor);
        for (int q = 0; q < normals.Length; q++)
        {
            if (shaded)
            {
                var n = Vector3.TransformNormal(normals[q], m);
                float len = n.Length();
                SetColor(Shade(baseColor, len > 0 ? n / len : n));
            }
            int v0 = q * 4;
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref verts[v0 + k];
                var p = Vector3.Transform(v.Position, m);
                // Texture offset and scale work with v up from the bottom row; raylib's t runs down from the top row.
                Rlgl.TexCoord2f(v.Uv.X * scale.X + offset.X, 1f - (v.Uv.Y * scale.Y + offset.Y));
                Rlgl.Vertex3f(p.X, p.Y, -p.Z);
            }
        }
        Rlgl.End();
    }

    /// <summary>Light from above and the camera: faces toward the camera keep their colour, tops are brighter, sides and bottoms darker.</summary>
    EngineColor Shade(EngineColor c, Vector3 n)
    {
        float facing = MathF.Max(0, -Vector3.Dot(n, camForward));
        float k = 0.72f + 0.28f * facing + 0.48f * MathF.Max(0, n.Y) - 0.22f * MathF.Max(0, -n.Y);
        if (k <= 1f) return new EngineColor(c.R * k, c.G * k, c.B * k, c.A);
        float lift = MathF.Min(k - 1f, 0.5f);
        return new EngineColor(c.R + (1 - c.R) * lift, c.G + (1 - c.G) * lift, c.B + (1 - c.B) * lift, c.A);
    }

    void EmitText(TextMesh t, string text, in Matrix4x4 m, float lineHeight)
    {
        float sx = m.M11, sy = m.M22;
        if (lineHeight == 0 || sx == 0 || !float.IsFinite(lineHeight) || !float.IsFinite(sx)) return;
        float px = lineHeight / font.LineHeight;
        var right = Flip(camRight * (px * sx / sy));
        var down = Flip(-camUp * px);
        var (width, lines) = font.Measure(text);
        float height = lines * font.LineHeight;
        var (ax, ay) = Align(t.Anchor);
        var topLeft = Flip(m.Translation) - right * (width * ax) - down * (height * ay);

        ulong pages = font.Prepare(text);
        // The grown glyphs first, the text itself on top; both from the same texture.
        if (t.Outline.A > 0) EmitPages(pages, text, topLeft, right, down, width, ax, flat: false, t.Outline, outline: true);
        EmitPages(pages, text, topLeft, right, down, width, ax, flat: false, t.Color);
    }

    /// <summary>A text's glyph quads, one batch per texture its glyphs are on (<see cref="GlyphFont.Prepare"/>).</summary>
    void EmitPages(ulong pages, string text, Vector3 topLeft, Vector3 right, Vector3 down, float width, float ax, bool flat,
        EngineColor color, bool outline = false)
    {
        for (int page = 0; pages >> page != 0; page++)
        {
            if ((pages >> page & 1) == 0) continue;
            BeginQuads(font.TextureOf(page));
            SetColor(color);
            font.Emit(text, topLeft, right, down, width, ax, flat, outline, page);
            Rlgl.End();
        }
    }

    /// <summary>Where the anchor sits in the text block: 0, 0.5 or 1 across and down.</summary>
    static (float X, float Y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), TextAnchor.LowerRight => (1, 1),
        _ => (0.5f, 0.5f),
    };

    /// <summary>
    /// Starts quads with a texture. rlgl gives a new draw call the default texture when the mode changes,
    /// so the texture is set both before and after the mode.
    /// </summary>
    static void BeginQuads(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
    }

    static void SetColor(EngineColor c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));

    static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    // ------------------------------------------------------------------ screen controls

    void DrawUi(ReadOnlySpan<UIDrawItem> list, PixelRect full)
    {
        var clip = full;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Clip != clip)
            {
                clip = item.Clip;
                SetClip(clip, full);
            }
            var r = item.Rect;
            var rect = new Rectangle(r.X, r.Y, r.W, r.H);
            float k = item.Scale;
            switch (item.Element)
            {
                case UIImage img:
                    DrawImage(img, rect, k);
                    break;
                case UIText text:
                    DrawText(text, rect, k);
                    break;
                case UIButton button when button.Object.GetComponent<UIImage>() == null:
                    DrawDefaultButton(button, rect, k);
                    break;
                case UIScrollbar bar:
                    DrawScrollbar(bar, rect);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (clip != full) Raylib.EndScissorMode();
    }

    /// <summary>Clips what follows to whole pixels of the rectangle; the whole window switches clipping off.
    /// Changing the clip ends the current batch, so controls that share one keep drawing together.</summary>
    static void SetClip(PixelRect clip, PixelRect full)
    {
        if (clip == full) { Raylib.EndScissorMode(); return; }
        int x = (int)MathF.Round(clip.X), y = (int)MathF.Round(clip.Y);
        int w = (int)MathF.Round(clip.Right) - x, h = (int)MathF.Round(clip.Bottom) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(w, 0), Math.Max(h, 0));
    }

    void DrawImage(UIImage img, Rectangle rect, float k)
    {
        var tint = img.Tint;
        if (img.Object.GetComponent<UIButton>() is { IsPressed: true }) tint = tint.Scale(0.8f);
        if (tint.A <= 0) return;
        if (img.Sprite != null)
        {
            var tex = textures.Get(img.Sprite);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, ToRl(tint));
        }
        else RoundedRect(rect, img.CornerRadius * k, ToRl(tint));
    }

    static void RoundedRect(Rectangle rect, float radius, RlColor color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0 || shorter <= 0) { Raylib.DrawRectangleRec(rect, color); return; }
        Raylib.DrawRectangleRounded(rect, Math.Clamp(radius * 2 / shorter, 0f, 1f), 8, color);
    }

    void DrawText(UIText t, Rectangle rect, float k)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0) return;
        // Fitted into its rectangle (reference pixels, as its font size is).
        var laid = t.Laid();
        float px = laid.Size * k / font.LineHeight;
        if (px <= 0 || !float.IsFinite(px)) return;
        var text = laid.Text;
        var (width, lines) = font.Measure(text);
        float blockW = width * px, blockH = lines * font.LineHeight * px;
        var (ax, ay) = Align(t.Alignment);
        var topLeft = new Vector3(rect.X + (rect.Width - blockW) * ax, rect.Y + (rect.Height - blockH) * ay, 0);
        EmitPages(font.Prepare(text), text, topLeft, new Vector3(px, 0, 0), new Vector3(0, px, 0), width, ax, flat: true, t.Color);
        Rlgl.SetTexture(0);
    }

    /// <summary>Width in window pixels of one line of text at <paramref name="size"/> pixels a line.</summary>
    public float MeasureLine(string text, float size) => font.Measure(text).Width * size / font.LineHeight;

    /// <summary>One line of text at a window point (its top left), outside any scene: the desktop's own notes.</summary>
    public void DrawLine(string text, float x, float y, float size, EngineColor color)
    {
        float px = size / font.LineHeight;
        var (width, _) = font.Measure(text);
        EmitPages(font.Prepare(text), text, new Vector3(x, y, 0), new Vector3(px, 0, 0), new Vector3(0, px, 0), width, 0, flat: true, color);
        Rlgl.SetTexture(0);
    }

    static void DrawDefaultButton(UIButton b, Rectangle rect, float k)
    {
        var fill = b.IsPressed ? new RlColor(170, 170, 178, 255) : new RlColor(232, 232, 238, 255);
        if (!b.Interactable) fill = new RlColor(200, 200, 205, 140);
        float radius = 10 * k;
        RoundedRect(new Rectangle(rect.X, rect.Y + 3 * k, rect.Width, rect.Height), radius, new RlColor(0, 0, 0, 70));
        RoundedRect(rect, radius, fill);
    }

    static void DrawScrollbar(UIScrollbar bar, Rectangle rect)
    {
        RoundedRect(rect, MathF.Min(rect.Width, rect.Height) / 2, ToRl(bar.Track));
        const float handleShare = 0.2f;
        Rectangle handle;
        if (bar.Vertical)
        {
            float len = MathF.Max(rect.Height * handleShare, rect.Width);
            handle = new Rectangle(rect.X, rect.Y + (rect.Height - len) * bar.Value, rect.Width, len);
        }
        else
        {
            float len = MathF.Max(rect.Width * handleShare, rect.Height);
            handle = new Rectangle(rect.X + (rect.Width - len) * bar.Value, rect.Y, len, rect.Height);
        }
        RoundedRect(handle, MathF.Min(handle.Width, handle.Height) / 2, ToRl(bar.Handle));
    }

    public void Dispose()
    {
        if (drawing) return;
        textures.Dispose();
        font.Dispose();
        if (ownShader) Raylib.UnloadShader(cutout);
    }
}
