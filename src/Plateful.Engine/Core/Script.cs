using System.Collections;
using System.Numerics;

namespace Plateful.Engine;

/// <summary>
/// A scene script. Hooks: <see cref="Awake"/> when the object is created (inside the clone call for clones),
/// <see cref="Start"/> before its first frame, <see cref="Update"/> every frame, <see cref="LateUpdate"/> after all per-frame work.
/// Inactive objects and disabled scripts get no per-frame calls.
/// </summary>
public abstract class Script : Component
{
    internal bool awoken;
    internal bool started;
    internal int routineCount;

    /// <summary>A disabled script gets no per-frame hooks; its routines keep running.</summary>
    public bool Enabled { get; set; } = true;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    internal override void AfterClone(Cloner cloner)
    {
        awoken = false;
        started = false;
        routineCount = 0;
    }

    World RequireWorld() => Object.World ?? throw new InvalidOperationException($"'{Name}' is a template and cannot run routines");

    /// <summary>Starts a routine; its first step runs now, inside this call, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => RequireWorld().StartRoutine(this, routine);

    /// <summary>Runs the named parameterless operation of this script once, after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => RequireWorld().Invoke(this, methodName, delaySeconds);

    // Convenience for scene scripts: the same operations as on the current world.
    protected static SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation) =>
        World.Current.Clone(template, position, rotation);

    protected static SceneObject Clone(SceneObject template) => World.Current.Clone(template);

    protected static void Remove(SceneObject? obj) { if (obj != null) World.Current.Remove(obj); }

    protected static void Remove(SceneObject? obj, float delaySeconds) { if (obj != null) World.Current.Remove(obj, delaySeconds); }

    protected static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    protected static IReadOnlyList<SceneObject> FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);
}
