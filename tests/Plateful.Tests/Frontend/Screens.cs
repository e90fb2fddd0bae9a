using System.Numerics;
using Microsoft.Data.Sqlite;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Frontend;

/// <summary>
/// The game's scenes on the headless engine with a real settings file, driven by the pointer: screen controls are
/// pressed at the centre of their rectangle, 3D objects at their centre through the main camera.
/// </summary>
sealed class Screens : IDisposable
{
    readonly TempDir dir = new();

    /// <param name="kitchenFolder">Where the kitchen files come from; the shipped ones when null.</param>
    public Screens(string? scene = null, Action<SettingsFile>? keys = null, string? kitchenFolder = null)
    {
        StorePath = dir.File("settings.db");
        var store = SettingsFile.Open(StorePath, new GameLog());
        keys?.Invoke(store);
        Host = new HeadlessHost(s => GameScenes.Register(s, kitchenFolder), store);
        if (scene != null) Open(scene);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SettingsFile Store => World.Store;
    public string StorePath { get; }
    public string Scene => World.Scenes.ActiveSceneName;

    /// <summary>Loads a scene and runs its first frame (start hooks).</summary>
    public void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    public SceneObject Find(string name) => Host.Find(name);

    public T Script<T>() where T : class => World.FindComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public Vector2 CentreOf(UIElement e)
    {
        var (x, y, w, h) = e.ScreenRect(World.ScreenSize);
        return new Vector2(x + w / 2, y + h / 2);
    }

    /// <summary>Presses and releases the screen control on the object of that name.</summary>
    public void Press(string control) => Host.Tap(CentreOf(Find(control).GetRequired<UIButton>()));

    /// <summary>Presses and releases over a 3D object.</summary>
    public void Touch(string obj) => Host.Tap(Find(obj));

    public void Touch(SceneObject obj) => Host.Tap(obj);

    public bool StepUntilScene(string scene, float seconds = 5) => Host.StepUntil(() => Scene == scene, seconds);

    /// <summary>A game scene opens with a full-window ad (a win and a pause show one too); the player closes it
    /// with its cross. Nothing happens when none is up.</summary>
    public void CloseAd()
    {
        Host.Step(2);
        var close = World.FindByName("Close")?.GetComponent<UIButton>();
        if (close == null) return;
        Host.Tap(CentreOf(close));
        Host.Step();
        Assert.Null(World.FindByName("Close"));
    }

    public IReadOnlyList<string> Played => World.Audio.RecentlyPlayed;

    /// <summary>The stored keys in the order they were first written (the file's row order).</summary>
    public List<string> KeysInWriteOrder()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key FROM settings ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        var keys = new List<string>();
        while (r.Read()) keys.Add(r.GetString(0));
        return keys;
    }

    public void Dispose()
    {
        Host.Dispose();
        dir.Dispose();
    }
}
