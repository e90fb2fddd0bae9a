namespace Plateful.Engine;

/// <summary>Something attached to a <see cref="SceneObject"/>: a script, renderer, collider, sound player...</summary>
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public string Name => Object.Name;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Called on the copy right after a clone copied every field; remap or deepen what must not be shared.</summary>
    internal virtual void AfterClone(Cloner cloner) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
