using System.Diagnostics;
using Plateful.Desktop;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game;
using Raylib_cs;

// usage: Plateful.Tour --cache DIR [--msaa on|off]
// The game's loop without a frame cap, in a real window, through every front-end screen and kitchen and back to
// some of them, with the game's picture and font caches. For each scene: the frame in which it was built and first
// drawn, and the longest of that and the next 29. Prints one "RESULT {json}" line; a separate program so that it can
// be published with precompiled code like the game and measured as the game runs for players.
// usage: Plateful.Tour --level SCENE [--cache DIR]
// A 300 s career level of the kitchen, headless, as the bench's level figure measures it (HeadlessLevel.cs,
// shared with the bench), here in a program that can be published with precompiled code.
// usage: Plateful.Tour --chef-level SCENE [--cache DIR]
// The same level played to its end by the chef that plays like a person; the bench times the whole process.
string cache = Path.Combine(Path.GetTempPath(), "plateful-tour-cache");
string? level = null, chefLevel = null;
bool msaa = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--cache") cache = args[i + 1];
    else if (args[i] == "--msaa") msaa = args[i + 1] == "on";
    else if (args[i] == "--level") level = args[i + 1];
    else if (args[i] == "--chef-level") chefLevel = args[i + 1];
}
if (level != null)
{
    Console.WriteLine(Plateful.Bench.HeadlessLevel.Run(level, 300, cache).ResultLine());
    return 0;
}
if (chefLevel != null)
{
    Console.WriteLine(Plateful.Bench.HeadlessLevel.Chef(chefLevel, 300, args.Contains("--cache") ? cache : null).ResultLine());
    return 0;
}
// The game's own C heap setting, made before its window as the game makes it.
NativeHeap.FewArenas();
var log = new GameLog { Capture = false };
var font = PictureCaches.StartFont(cache, log);
PictureCaches.UseForArt(cache, log);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(1280, 720, "Plateful tour");
if (!Raylib.IsWindowReady()) return 1;
var folder = Path.Combine(Path.GetTempPath(), "plateful-tour-" + Guid.NewGuid().ToString("N"));
var store = SettingsFile.Open(Path.Combine(folder, "settings.db"), log);
var world = new World(store, log);
GameScenes.Register(world.Scenes);
// The desktop's language, as the game starts in on a fresh store (LANG=zh_CN.UTF-8 tours the game in Chinese).
Plateful.Game.Strings.LanguageChoice.Apply(null, Environment.GetEnvironmentVariable);
var renderer = new SceneRenderer(log, font.GetAwaiter().GetResult());
Raylib.SetTargetFPS(0);
string[] first =
{
    "Startup", "menu", "selection1", "selectionBurger", "Game-vx", "Game-vxPizza", "Game-vxGrill", "Game-vxFryFood",
    "Game-vxCake", "Menu-vx", "LevelSelection-vx", "Shop-vx", "BuyCoinPack-vx",
};
string[] again = { "menu", "selection1", "Game-vx", "Game-vxCake", "Game-vxPizza", "menu" };
var visits = new List<Plateful.Bench.SceneVisit>();
var seen = new HashSet<string>();
foreach (var scene in first.Concat(again))
{
    world.MakeCurrent();
    GameScenes.PrepareDirectStart(scene);
    world.Scenes.Load(scene);
    var times = new List<double>();
    for (int i = 0; i < 30; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.MakeCurrent();
        world.Frame(0.02f);
        Raylib.BeginDrawing();
        renderer.Draw(world);
        Raylib.EndDrawing();
        times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    if (visits.Count == 0) PictureCaches.PaintAhead();
    visits.Add(new Plateful.Bench.SceneVisit(scene, !seen.Add(scene), times[0], times.Max()));
}
renderer.Dispose();
store.Dispose();
Raylib.CloseWindow();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
double peak = double.NaN;
foreach (var line in File.ReadLines("/proc/self/status"))
    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
Console.WriteLine(new Plateful.Bench.TourResult(visits.ToArray(), peak).ResultLine());
return 0;
