/*
 * Duplicates an object tree and puts the copy into a world. World.Clone calls Cloner.CopyTree,
 * then names, places and adds the result. CopyTree first builds all objects and shallow component
 * copies, recording each source and its copy in a map, then rewrites reference fields through that
 * map, and finally calls AfterClone on each component copy. One Cloner serves one CopyTree call;
 * only the per-type field cache is shared between calls, under a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Plateful.Engine;

/// <summary>
/// Copies an object tree with every component's field values. References into the copied tree are
/// remapped to the matching copies; every other reference is kept. Arrays and lists are copied.
/// </summary>
public sealed class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// Keyed by identity, so a type that overrides Equals cannot make two sources share an entry.
    /// </summary>
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public static SceneObject CopyTree(SceneObject source, out List<Component> copiedComponents)
    {
        var cloner = new Cloner();
        var copies = new List<(Component src, Component dst)>();
        var root = cloner.CopyObject(source, null, copies);
        // Remapping waits until the whole tree is copied, because a component may refer to an
        // object or component that comes later in the tree.
        foreach (var (_, dst) in copies) cloner.RemapFields(dst);
        foreach (var (_, dst) in copies) dst.AfterClone(cloner);
        copiedComponents = copies.ConvertAll(c => c.dst);
        return root;
    }

    SceneObject CopyObject(SceneObject src, SceneObject? parent, List<(Component, Component)> copies)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        map[src] = dst;
        if (parent != null) dst.SetParent(parent, false);
        foreach (var c in src.components)
        {
            var copy = c.ShallowCopy();
            copy.Object = dst;
            dst.components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.Children) CopyObject(child, dst, copies);
        return dst;
    }

    /// <summary>The copy of an object or component of the source tree, or the reference itself.</summary>
    public T Map<T>(T value) where T : class => value != null && map.TryGetValue(value, out var m) ? (T)m : value!;

    void RemapFields(Component c)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = Remap(v);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    object Remap(object v)
    {
        switch (v)
        {
            case SceneObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Array a:
            {
                // The shallow component copy still shares the source's array, so a new one is made
                // even for plain elements; nested arrays and lists are copied by the recursion.
                var copy = (Array)a.Clone();
                if (!IsPlainElement(a.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null) copy.SetValue(Remap(e), i);
                    }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool plain = IsPlainElement(v.GetType().GetGenericArguments()[0]);
                foreach (var e in list) copy.Add(plain || e == null ? e : Remap(e));
                return copy;
            }
            // A handler bound to a copied component is rebound to its copy, so the clone calls
            // itself and not the source. Multicast delegates and those with any other target are
            // kept as they are.
            case Delegate d when d.Target is Component && map.TryGetValue(d.Target, out var target) && d.GetInvocationList().Length == 1:
                return Delegate.CreateDelegate(d.GetType(), target, d.Method);
            default:
                return v;
        }
    }

    static bool IsPlainElement(Type t) => t.IsValueType || t == typeof(string);

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // GetFields does not return the private fields of base classes, so each level is read
            // separately. The walk stops at Component, whose Object was already set by CopyObject.
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            return fieldCache[t] = list.ToArray();
        }
    }
}

public sealed partial class World
{
    /// <summary>Clones a template (or a scene object) into the scene; creation hooks run before this returns.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Cloner.CopyTree(template, out _);
        copy.Name = template.Name + "(Clone)";
        if (parent != null)
        {
            // Position and rotation arrive in world space and become local to the parent: with an
            // unrotated, unscaled parent at x = 2, a position of x = 5 becomes local x = 3. This
            // comes before SetParent so that the copy wakes in its final place.
            copy.LocalPosition = parent.InverseTransformPoint(position);
            copy.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            copy.SetParent(parent, false); // joins the scene and wakes here
            // A parent that is itself in no world cannot bring the copy into one, so it is added
            // here.
            if (copy.World == null) Add(copy);
        }
        else { copy.LocalPosition = position; copy.LocalRotation = rotation; Add(copy); }
        return copy;
    }

    /// <summary>Clones keeping the template's own placement.</summary>
    public SceneObject Clone(SceneObject template) => Clone(template, template.Position, template.Rotation);
}
