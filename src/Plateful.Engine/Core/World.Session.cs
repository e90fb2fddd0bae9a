namespace Plateful.Engine;

public sealed partial class World
{
    object?[] session = Array.Empty<object?>();
    readonly object sessionGate = new();

    /// <summary>
    /// This world's own instance of a piece of session state, made the first time it is asked for. What a game
    /// class keeps class-wide (a level's record, the kitchen's hand lock, a screen's instance, a cache) lives here,
    /// behind the class's static names, so it starts afresh with every world and no two worlds share it.
    /// </summary>
    public T Session<T>() where T : class, new()
    {
        int i = SessionSlot<T>.Index;
        var slots = session;
        if ((uint)i < (uint)slots.Length && slots[i] is T found) return found;
        lock (sessionGate)
        {
            if (i >= session.Length) Array.Resize(ref session, Math.Max(i + 1, session.Length * 2));
            return (T)(session[i] ??= new T());
        }
    }

    /// <summary>The random draws of this world's session (<see cref="Rand"/> reads them).</summary>
    public RandomDraws Random => Session<RandomDraws>();

    static class SessionSlot
    {
        internal static int count;
    }

    // One index per kind of session state, given out once per process.
    static class SessionSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref SessionSlot.count) - 1;
    }
}

/// <summary>The one instance a script class keeps class-wide (its <c>Instance</c>), as a world's session state.</summary>
public sealed class InstanceOf<T> where T : class
{
    public T? Value;
}
