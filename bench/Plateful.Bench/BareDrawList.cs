/*
 * Converts an engine draw list into raylib objects once, in the constructor, so that Draw only
 * replays two stored lists: the 3D meshes, then the screen controls over them. Mesh and Upload
 * cache by primitive kind and by texture object, so entries share GPU meshes and textures while
 * each keeps its own material. The z axis is mirrored in both the transforms and the camera, and
 * the two must change together. Dispose must run while the window is still open.
 */
using System.Numerics;
using Plateful.Engine;
using Raylib_cs;
using EngineTexture = Plateful.Engine.Texture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Plateful.Bench;

/// <summary>
/// What a plain raylib program would do to show a frame's draw list: one DrawMesh per mesh with raylib's own
/// meshes and default material, each 3D text baked once into a texture and drawn as one textured quad, and the
/// screen controls with raylib's 2D calls. It takes a snapshot of the list (transforms, colours, texts) when
/// made, so drawing it costs only the drawing. Needs an open window.
/// </summary>
internal sealed class BareDrawList : IDisposable
{
    readonly List<(RlMesh Mesh, RlMaterial Material, Matrix4x4 Transform)> draws = new();
    /// <summary>
    /// One tuple serves three cases, which Draw tells apart in this order: Text set means text,
    /// Texture set means a picture, neither means a filled rectangle.
    /// </summary>
    readonly List<(Texture2D? Texture, Rectangle Rect, RlColor Color, float Radius, string? Text, float FontSize)> controls = new();
    readonly Dictionary<EngineTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> bakedTexts = new();
    readonly Dictionary<PrimitiveKind, RlMesh> meshes = new();
    readonly Font font;
    readonly Camera3D camera;
    readonly RlColor background;
    readonly (double Near, double Far) clip;

    /// <summary>
    /// Each 3D text adds one entry to draws as well as one baked texture, so 50 draws with 3 texts
    /// count as 47 meshes.
    /// </summary>
    public int MeshCount => draws.Count - TextCount;
    public int TextCount => bakedTexts.Count;
    public int ControlCount => controls.Count;

    public unsafe BareDrawList(DrawList list, string fontPath)
    {
        font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 64, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var cam = list.Camera ?? throw new InvalidOperationException("the scene has no camera");
        background = Rl(cam.Background);
        clip = (cam.Near, cam.Far);
        // Applied last to each transform: a point at (1, 2, 3) lands at (1, 2, -3).
        var flipZ = Matrix4x4.CreateScale(1, 1, -1);
        // raylib's plane and polygon face +y; a quad or disc is the same shape turned to face the camera.
        var facing = Matrix4x4.CreateRotationX(-MathF.PI / 2);
        foreach (ref readonly var item in list.Items)
        {
            var m = item.Matrix;
            var material = Raylib.LoadMaterialDefault();
            RlMesh mesh;
            if (item.Renderer is { } r)
            {
                switch (r.Mesh.Kind)
                {
                    case PrimitiveKind.Quad: mesh = Mesh(PrimitiveKind.Quad); m = facing * m; break;
                    case PrimitiveKind.Disc: mesh = Mesh(PrimitiveKind.Disc); m = facing * m; break;
                    // raylib's cylinder stands on y = 0 and reaches y = 2; shifting it before the
                    // item's matrix applies centres it, from -1 to 1.
                    case PrimitiveKind.Cylinder: mesh = Mesh(PrimitiveKind.Cylinder); m = Matrix4x4.CreateTranslation(0, -1, 0) * m; break;
                    default: mesh = Mesh(r.Mesh.Kind); break;
                }
                if (r.Material.MainTexture is { } tex) Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, Upload(tex));
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(r.Material.Color);
            }
            else
            {
                var t = item.Text!;
                // Baked in white because the material's colour, set below, multiplies the texture.
                var image = Raylib.ImageTextEx(font, t.Text, 64, 0, RlColor.White);
                var baked = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(baked, TextureFilter.Bilinear);
                Raylib.UnloadImage(image);
                bakedTexts.Add(baked);
                // h counts the lines and w follows the baked picture's proportions: two lines at a
                // TextHeight of 0.5 give h = 1, and a 96 by 128 texture then gives w = 0.75. The
                // floor of 1 avoids dividing by a zero height.
                float h = item.TextHeight * Math.Max(1, t.Text.Count(c => c == '\n') + 1), w = h * baked.Width / Math.Max(1f, baked.Height);
                mesh = Mesh(PrimitiveKind.Quad);
                m = facing * Matrix4x4.CreateScale(w, 1, h) * Matrix4x4.CreateTranslation(item.Matrix.Translation);
                Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, baked);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(t.Color);
            }
            // raylib keeps matrices for column vectors: the transpose of System.Numerics' row-vector form.
            draws.Add((mesh, material, Matrix4x4.Transpose(m * flipZ)));
        }
        foreach (ref readonly var c in list.Controls)
        {
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.W, c.Rect.H);
            // Fully transparent images, empty texts and other kinds of element are left out, so
            // ControlCount can be lower than the list's own count.
            switch (c.Element)
            {
                case UIImage img when img.Tint.A > 0:
                    controls.Add((img.Sprite != null ? Upload(img.Sprite) : null, rect, Rl(img.Tint), img.CornerRadius * c.Scale, null, 0));
                    break;
                case UIText text when !string.IsNullOrEmpty(text.Text):
                    controls.Add((null, rect, Rl(text.Color), 0, text.Text, text.FontSize * c.Scale));
                    break;
            }
        }
        var p = list.CameraPosition;
        // Position, direction and up vector get the same mirroring as the meshes. raylib reads
        // FovY as degrees in perspective but as the visible height in world units in orthographic
        // mode, so a half height of 5 becomes 10.
        camera = new Camera3D
        {
            Position = new Vector3(p.X, p.Y, -p.Z),
            Target = new Vector3(p.X, p.Y, -p.Z) + new Vector3(list.CameraForward.X, list.CameraForward.Y, -list.CameraForward.Z),
            Up = new Vector3(list.CameraUp.X, list.CameraUp.Y, -list.CameraUp.Z),
            FovY = cam.Orthographic ? cam.ViewHalfHeight * 2 : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    RlMesh Mesh(PrimitiveKind kind)
    {
        if (meshes.TryGetValue(kind, out var m)) return m;
        m = kind switch
        {
            PrimitiveKind.Quad => Raylib.GenMeshPlane(1, 1, 1, 1),
            PrimitiveKind.Plane => Raylib.GenMeshPlane(10, 10, 1, 1),
            PrimitiveKind.Disc => Raylib.GenMeshPoly(32, 0.5f),
            PrimitiveKind.Cylinder => Raylib.GenMeshCylinder(0.5f, 2, 16),
            PrimitiveKind.Sphere => Raylib.GenMeshSphere(0.5f, 8, 12),
            _ => Raylib.GenMeshCube(1, 1, 1),
        };
        return meshes[kind] = m;
    }

    unsafe Texture2D Upload(EngineTexture t)
    {
        if (textures.TryGetValue(t, out var gpu)) return gpu;
        // The pixels need pinning only during the load, which copies them to the GPU. The image is
        // not unloaded, since its data is the engine's array and not raylib's memory.
        fixed (byte* p = t.PixelBuffer)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return textures[t] = gpu;
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped and the cast drops the fraction, so 0.5 becomes 127 and
    /// 1.2 becomes 255.
    /// </summary>
    static RlColor Rl(Plateful.Engine.Color c) => new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255),
        (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    /// <summary>Draws the snapshot; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(background);
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(clip.Near, clip.Far);
        Raylib.BeginMode3D(camera);
        // Mirroring z reverses the triangles' winding, so culling would drop the faces meant to be
        // seen.
        Rlgl.DisableBackfaceCulling();
        foreach (var (mesh, material, transform) in draws) Raylib.DrawMesh(mesh, material, transform);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        // Later controls paint over earlier ones. For rounded corners raylib wants a fraction of
        // half the shorter side, not pixels: radius 10 on a 100 by 40 rectangle gives 10 * 2 / 40
        // = 0.5.
        foreach (var (texture, rect, color, radius, text, size) in controls)
        {
            if (text != null)
            {
                var measured = Raylib.MeasureTextEx(font, text, size, 0);
                Raylib.DrawTextEx(font, text, new Vector2(rect.X + (rect.Width - measured.X) / 2, rect.Y + (rect.Height - measured.Y) / 2), size, 0, color);
            }
            else if (texture is { } tex)
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, color);
            else if (radius > 0)
                Raylib.DrawRectangleRounded(rect, Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1), 8, color);
            else Raylib.DrawRectangleRec(rect, color);
        }
    }

    public void Dispose()
    {
        // Maps is a pointer, so clearing the texture through the loop's copy reaches the same maps
        // that UnloadMaterial then reads.
        foreach (var (_, material, _) in draws)
        {
            // The material's texture belongs to this list's own dictionaries; raylib's unload would free it twice.
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture = default; }
            Raylib.UnloadMaterial(material);
        }
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        foreach (var t in bakedTexts) Raylib.UnloadTexture(t);
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        // The fallback font belongs to raylib, so only a font loaded from the file is freed here.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
    }
}
