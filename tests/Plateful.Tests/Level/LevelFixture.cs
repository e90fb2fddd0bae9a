/*
 * Builds a small level scene in code so that tests can load it in a headless host and read the
 * outcome. Host registers two scenes that share Build and differ only in the controller type, then
 * seeds the random source and writes the caller's keys to the store. Nothing is loaded there: a
 * test calls LoadScene itself, which runs Build with the keys already stored. Career writes the
 * keys of a career level, and TextOf reads a text back from the running scene.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Tests.Level;

/// <summary>A bare level: a controller with its texts, end panel and plain customer templates, and nothing else.</summary>
public static class LevelFixture
{
    public const string Scene = "level-fixture";
    public const string PizzaScene = "level-fixture-pizza";

    /// <param name="extra">Adds more objects to the level scene (buttons, panels...).</param>
    public static HeadlessHost Host(Action<SettingsFile>? keys = null, int seats = 2, Action<World>? extra = null)
    {
        var host = new HeadlessHost(s =>
        {
            s.Register(Scene, w => Build(w, seats, pizza: false, extra));
            s.Register(PizzaScene, w => Build(w, seats, pizza: true, extra));
        });
        // A fixed seed makes the random choices repeat from run to run.
        host.World.Random.Seed(1);
        keys?.Invoke(host.World.Store);
        return host;
    }

    static void Build(World w, int seats, bool pizza, Action<World>? extra)
    {
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        SceneObject TextObj(string name) { var o = w.Create(name); o.AddComponent<TextMesh>(); return o; }
        var gc = w.Create("GameController");
        gc.Tag = "GameController";
        gc.AddComponent<SoundPlayer>();
        var end = w.Create("EndPanel");
        var status = w.Create("EndStatus", end);
        status.AddComponent<Renderer>();
        var next = w.Create("End-Next", end);
        end.SetActive(false);
        var upgrades = Enumerable.Range(1, 3).Select(i => w.Create("Upgrade" + i)).ToArray();
        var template = new SceneObject("Visitor") { Tag = "customer" };
        var clip = new SoundClip("beep", new float[2205]);
        // Takes the base type LevelController, so the same setup serves the plain and the pizza
        // controller.
        void Setup(LevelController c)
        {
            c.customers = new[] { template };
            c.availableSeatForCustomers = new bool[seats];
            // Seats stand three units apart: two seats give x = 0 and x = 3.
            c.seatPositions = Enumerable.Range(0, seats).Select(i => new Vector3(i * 3, 0, 0)).ToArray();
            c.additionalItems = upgrades;
            c.endGamePlane = end;
            c.endGameStatus = status;
            // The texture names are what tests read from EndStatus to tell a win from a loss.
            c.endGameTextures = new[] { new Texture(1, 1, "won"), new Texture(1, 1, "lost") };
            c.nextButton = next;
            c.moneyText = TextObj("Money");
            c.missionText = TextObj("Mission");
            c.timeText = TextObj("Time");
            c.timeEndSfx = new SoundClip("timeEnd", new float[22050]);
            c.winSfx = new SoundClip("win", new float[2205]);
            c.loseSfx = new SoundClip("lose", new float[2205]);
        }
        if (pizza) gc.AddComponent<MainGameControllerPizza>(Setup);
        else gc.AddComponent<MainGameController>(Setup);
        // Runs after the controller is set up, and again on each load of the scene, so whatever it
        // creates is rebuilt by a restart.
        extra?.Invoke(w);
    }

    public static string TextOf(HeadlessHost host, string name) => host.Find(name).GetRequired<TextMesh>().Text;

    /// <summary>
    /// Overwrites these five keys on each call, so a test that wants another value for one of them
    /// must set it afterwards.
    /// </summary>
    public static void Career(SettingsFile s, int goal, int time, int prize = 0, int levelId = 1)
    {
        s.SetString("gameMode", "CAREER");
        s.SetInt("careerGoalBallance", goal);
        s.SetInt("careerAvailableTime", time);
        s.SetInt("careerPrize", prize);
        s.SetInt("careerLevelID", levelId);
    }
}
