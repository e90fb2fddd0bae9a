/*
 * Measures the time and allocations of drawing one frame in a real window, through the engine's
 * renderer and through plain raylib calls. Setup opens the window and builds three scenes: a
 * synthetic mix with texts and controls, the same mix with shapes only, and a kitchen. The
 * benchmarks then draw these scenes as they stand, without advancing them, so successive calls
 * draw the same picture. The random scenes use fixed seeds, which keeps the shapes equal between
 * the two mixes and between runs. Cleanup releases the GPU resources before it closes the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game.Scenes;
using Raylib_cs;
using EngineCamera = Plateful.Engine.Camera;
using Texture = Plateful.Engine.Texture;
using EngineColor = Plateful.Engine.Color;
using EngineMesh = Plateful.Engine.Mesh;
using Material = Plateful.Engine.Material;

namespace Plateful.Bench;

/// <summary>
/// What one drawn frame costs in a real window (run under Xvfb on machines without a display).
/// <see cref="Renderer"/> is the game's path: CPU-transformed primitives batched through rlgl, 3D texts and
/// screen controls included. <see cref="DrawMeshPerObject"/> draws the same shapes with one raylib DrawMesh
/// call each (<see cref="BareDrawList"/>), the path the renderer was chosen against.
/// <see cref="Kitchen"/> draws the burger kitchen scene after its first customers have arrived.
/// Each case runs in its own process, which opens the window in its setup.
/// </summary>
[MemoryDiagnoser]
public class DrawBench
{
    /// <summary>
    /// Quads includes the two large background quads, so the mix holds 200 + 40 + 40 = 280 shapes.
    /// </summary>
    public const int Quads = 200, Planes = 40, Boxes = 40, Texts = 20;

    [Params(true, false)]
    public bool Msaa;

    World world = null!;
    World shapes = null!;
    /// <summary>
    /// Null when the kitchen scene could not be loaded. Only the Kitchen benchmark then fails, and
    /// the others still run.
    /// </summary>
    World? kitchen;
    SceneRenderer renderer = null!;
    BareDrawList bare = null!;

    /// <summary>
    /// Sets no target frame rate: with one, EndDrawing would sleep out the rest of each frame and
    /// the sleep would be measured.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Has to come before InitWindow, because multisampling is chosen when the window is
        // created.
        Raylib.SetConfigFlags(Msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Plateful draw bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");

        var log = new GameLog { Capture = false };
        world = new World(log: log);
        world.Scenes.Register("bench", w => BuildMix(w, withTexts: true));
        world.Scenes.LoadNow("bench");
        world.Frame(0.02f);
        // Built by the same function from the same seed, so its shapes match those of the mixed
        // world one for one. That makes RendererShapesOnly and DrawMeshPerObject comparable.
        shapes = new World(log: log);
        shapes.Scenes.Register("bench", w => BuildMix(w, withTexts: false));
        shapes.Scenes.LoadNow("bench");
        shapes.Frame(0.02f);

        renderer = new SceneRenderer(log, AppContext.BaseDirectory);
        // Needs the open window for its uploads, and the frame already run on shapes, since it
        // copies the draw list as it is now.
        bare = new BareDrawList(shapes.BuildDrawList(), GlyphFont.PathIn(AppContext.BaseDirectory));

        kitchen = new World(log: log);
        KitchenScenes.Register(kitchen.Scenes);
        // The 400 frames of 0.02 s amount to 8 game seconds.
        if (kitchen.Scenes.LoadNow("Game-vx"))
        {
            // Let the first customers walk in so their bubbles and bars are drawn too.
            for (int i = 0; i < 400; i++) kitchen.Frame(0.02f);
        }
        else kitchen = null;
        // Other worlds were created and run after this one, so the mixed world is made current
        // again before measuring starts.
        world.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both objects hold GPU resources, which have to be released while the window's graphics
        // context still exists.
        renderer.Dispose();
        bare.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Draws a checkered disc on a transparent ground. The seed alone decides its colour, so a
    /// given seed gives the same picture in both worlds. The transparent corners give the renderer
    /// cut-out shapes to handle.
    /// </summary>
    static Texture Picture(int seed)
    {
        var rng = new Random(seed);
        var t = new Texture(128, 128, "pic" + seed);
        var fill = new EngineColor(0.3f + (float)rng.NextDouble() * 0.7f, 0.3f + (float)rng.NextDouble() * 0.7f, 0.3f + (float)rng.NextDouble() * 0.7f);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // The centre lies between pixels 63 and 64, and squared distances avoid a root.
                // Pixel (0, 0) gives 8064.5, above 3600, and stays clear. Pixel (63, 63) lies in
                // square 3 + 3, which is even, and gets brightness 0.8; its neighbour (64, 63) is
                // in 4 + 3, odd, and gets 1.0.
                float dx = x - 63.5f, dy = y - 63.5f;
                t.SetPixel(x, y, dx * dx + dy * dy < 60 * 60 ? fill.Scale(0.8f + 0.2f * ((x / 16 + y / 16) & 1)) : EngineColor.Clear);
            }
        return t;
    }

    /// <summary>
    /// Every position, size and picture choice comes from one generator in a fixed order. A draw
    /// added or removed, or made to depend on withTexts before the early return, shifts everything
    /// after it and can make the two worlds differ.
    /// </summary>
    static void BuildMix(World w, bool withTexts)
    {
        var rng = new Random(42);
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0.8f, -10);
        cam.AddComponent<EngineCamera>(c => c.OrthographicSize = 5.6f);
        var pictures = Enumerable.Range(0, 12).Select(Picture).ToArray();
        // Each call takes a new number, and C# evaluates arguments from left to right, so the
        // order is x, y, z. Z gives -0.5 up to 6, which keeps the shapes in front of the
        // background at 6.2.
        float X() => (float)(rng.NextDouble() * 20 - 10);
        float Y() => (float)(rng.NextDouble() * 11 - 4.7);
        float Z() => (float)(rng.NextDouble() * 6.5 - 0.5);

        // A wall and a floor filling the screen behind everything, as in a kitchen.
        for (int i = 0; i < 2; i++)
        {
            var back = w.Create("Back" + i);
            back.Position = new Vector3(0, i == 0 ? 3.2f : -2.8f, 6.2f);
            var r = back.AddComponent<Renderer>();
            r.Mesh = EngineMesh.QuadSized(20.5f, i == 0 ? 6.8f : 4.4f);
            r.Material = new Material(EngineColor.White, pictures[i]);
        }
        // Starts at 2 because the background quads count towards Quads. The test on i % 20 puts
        // nine of them, 20 to 180, on layer 1.
        for (int i = 2; i < Quads; i++)
        {
            var o = w.Create("Quad" + i);
            o.Position = new Vector3(X(), Y(), Z());
            var r = o.AddComponent<Renderer>();
            float size = 0.5f + (float)rng.NextDouble() * 1.5f;
            r.Mesh = EngineMesh.QuadSized(size, size);
            r.Material = new Material(EngineColor.White, pictures[rng.Next(pictures.Length)]);
            if (i % 20 == 0) r.Layer = 1;
        }
        for (int i = 0; i < Planes; i++)
        {
            var o = w.Create("Plane" + i);
            o.Position = new Vector3(X(), Y(), Z());
            o.LocalRotation = MathUtil.Euler(90, 180, 0);
            // The plane mesh is 10 by 10 units, so these scales make it 1 by 0.8.
            o.LocalScale = new Vector3(0.1f, 1, 0.08f);
            var r = o.AddComponent<Renderer>();
            r.Mesh = EngineMesh.Plane;
            r.Material = new Material(EngineColor.White, pictures[rng.Next(pictures.Length)]);
        }
        for (int i = 0; i < Boxes; i++)
        {
            var o = w.Create("Box" + i);
            o.Position = new Vector3(X(), Y(), Z());
            o.LocalEulerAngles = new Vector3(rng.Next(360), rng.Next(360), 0);
            o.LocalScale = new Vector3(0.6f);
            // No mesh is set, so the boxes use the Renderer's default one, and their material has
            // a colour but no picture.
            o.AddComponent<Renderer>().Material = new Material(new EngineColor(0.9f, 0.5f, 0.2f));
        }
        // Leaves only after all shapes are made, so skipping the texts does not disturb the random
        // numbers the shapes use.
        if (!withTexts) return;
        for (int i = 0; i < Texts; i++)
        {
            var o = w.Create("Text" + i);
            o.Position = new Vector3(X(), Y(), Z() - 0.5f);
            o.AddComponent<TextMesh>(t =>
            {
                // 37 and 100 share no factor, so the 20 prices all differ: i = 3 gives 111 % 100,
                // "$11 Burger". The sizes cycle through 0.3, 0.4 and 0.5.
                t.Text = "$" + (i * 37 % 100) + " Burger";
                t.Size = 0.3f + i % 3 * 0.1f;
                t.Outline = new EngineColor(0.1f, 0.05f, 0, 0.9f);
            });
        }
        // Each label has the same anchor and size as its panel, so the two cover the same
        // rectangle. The anchors run from 0.1 to 0.9 across the screen.
        for (int i = 0; i < 6; i++)
        {
            w.Create("Panel" + i).AddComponent<UIImage>(u =>
            {
                u.Anchor = new Vector2(0.1f + i * 0.16f, 0.92f); u.Size = new Vector2(170, 60); u.Tint = new EngineColor(0, 0, 0, 0.5f); u.CornerRadius = 14;
            });
            w.Create("Label" + i).AddComponent<UIText>(u =>
            {
                u.Anchor = new Vector2(0.1f + i * 0.16f, 0.92f); u.Size = new Vector2(170, 60); u.Text = "Button " + i; u.FontSize = 26;
            });
        }
    }

    /// <summary>
    /// The other cases are reported as ratios to this one. EndDrawing is inside the measured part,
    /// so submitting the batch and swapping the buffers count too.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void Renderer()
    {
        Raylib.BeginDrawing();
        renderer.Draw(world);
        Raylib.EndDrawing();
    }

    /// <summary>The renderer on exactly what <see cref="DrawMeshPerObject"/> draws: the shapes, no texts or controls.</summary>
    [Benchmark]
    public void RendererShapesOnly()
    {
        Raylib.BeginDrawing();
        renderer.Draw(shapes);
        Raylib.EndDrawing();
    }

    /// <summary>The same, with only solid shapes writing depth instead of the cut-out shader.</summary>
    [Benchmark]
    public void RendererShapesOnlySolidDepth()
    {
        // The renderer is shared by the benchmarks, so the flag is put back even if drawing
        // throws.
        renderer.DepthFromSolidsOnly = true;
        try
        {
            Raylib.BeginDrawing();
            renderer.Draw(shapes);
            Raylib.EndDrawing();
        }
        finally { renderer.DepthFromSolidsOnly = false; }
    }

    [Benchmark]
    public void DrawMeshPerObject()
    {
        Raylib.BeginDrawing();
        bare.Draw();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Kitchen()
    {
        if (kitchen == null) throw new InvalidOperationException("the burger kitchen scene is not registered");
        Raylib.BeginDrawing();
        renderer.Draw(kitchen);
        Raylib.EndDrawing();
    }
}
