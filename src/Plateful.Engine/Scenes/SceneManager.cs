namespace Plateful.Engine;

/// <summary>Scene builders by name, and loading: everything not kept across loads is removed, then the builder runs.
/// A load asked for during a frame takes effect at the end of that frame, and the new scene's start hooks run
/// right after it, before it is first drawn; its per-frame hooks begin with the next frame.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(World world) { this.world = world; }

    /// <summary>The world whose scenes these are.</summary>
    public World World => world;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many scene loads have taken effect: tells one load from the next, also two in the same instant.</summary>
    public long Loads { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<World> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of the frame. Unknown names are logged and ignored.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            world.Log.Write($"Scene \"{name}\" does not exist; staying in \"{ActiveSceneName}\"");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Loads at once (for hosts, between frames).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        ApplyPendingLoad();
        return true;
    }

    /// <summary>Builds the scene asked for, if any; true when one was built.</summary>
    internal bool ApplyPendingLoad()
    {
        if (pending == null) return false;
        var name = pending;
        pending = null;
        // A change of screen fades in; the first scene and a screen reloading itself (a purchase) cut.
        if (ActiveSceneName.Length > 0 && name != ActiveSceneName) world.StartSceneFade();
        world.RemoveAllForLoad();
        ActiveSceneName = name;
        Loads++;
        world.ResetSceneClock();
        world.BeginDefer();
        try { builders[name](world); }
        catch (Exception e)
        {
            world.Log.Write($"Scene \"{name}\" failed to build: {e.GetType().Name}: {e.Message}");
            world.Log.WriteFileOnly(e.ToString());
        }
        finally { world.EndDefer(); }
        Loaded?.Invoke(name);
        return true;
    }
}

/// <summary>Scene loading on the current world.</summary>
public static class Scene
{
    public static bool Load(string name) => World.Current.Scenes.Load(name);
    public static string ActiveName => World.Current.Scenes.ActiveSceneName;
}
