using System.Collections;
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

/// <summary>Records every hook into its world's list so tests can assert the order of events.</summary>
public sealed class Recorder : Script
{
    sealed class Heard { public readonly List<string> events = new(); }

    /// <summary>The hooks the current world's recorders ran, in order.</summary>
    public static List<string> Events => World.Current.Session<Heard>().events;

    public string label = "r";
    public SceneObject? child;
    public SceneObject? outside;
    public SceneObject[] group = Array.Empty<SceneObject>();
    public List<Recorder> peers = new();
    public int number;

    void Hear(string hook) => (Object.World ?? World.Current).Session<Heard>().events.Add(label + ":" + hook);

    protected override void Awake() => Hear("awake");
    protected override void Start() => Hear("start");
    protected override void Update() => Hear("update");
    protected override void LateUpdate() => Hear("late");
}

/// <summary>Runs a routine given by the test.</summary>
public sealed class RoutineHost : Script
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}

public static class Fixture
{
    /// <summary>A host with one empty scene "empty" loaded and a main camera at z = -10 looking along +z.</summary>
    public static HeadlessHost Host(Action<World>? build = null)
    {
        var host = new HeadlessHost(s => s.Register("empty", w =>
        {
            var cam = w.Create("Main Camera");
            cam.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            build?.Invoke(w);
        }));
        host.LoadScene("empty");
        return host;
    }

    public static SceneObject Box(World w, string name, Vector3 at, string tag = "Untagged")
    {
        var o = w.Create(name);
        o.Tag = tag;
        o.Position = at;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Renderer>();
        return o;
    }
}
