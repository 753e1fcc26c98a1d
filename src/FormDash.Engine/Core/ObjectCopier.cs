using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace FormDash.Engine;

/// <summary>Deep copies of object trees. Components are copied field by field; fields that hold objects,
/// transforms or components of the copied tree (directly, in arrays or in lists, whatever the declared element
/// type) are pointed at the copies, references outside the tree are kept. Arrays and lists are copied so copies
/// never share them; UI events are copied with listeners that call a component of the tree pointed at its copy.
/// Other records (settings, track sets, controllers, dictionaries) are shared; a component that keeps runtime
/// state in one fixes it up in <see cref="ICopyAware.OnCopied"/>, called once the whole tree is remapped.</summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // The map from originals to copies and the list of copied components live only during one copy: each thread
    // keeps one pair and reuses it, so a copy of a track piece does not make and grow a dictionary every time. A copy
    // made while another is under way on the same thread (from a copy-aware component) takes fresh ones.
    [ThreadStatic] private static Scratch? _spare;

    public static SceneObject Copy(SceneObject original)
    {
        var scratch = _spare ?? new Scratch();
        _spare = null;
        var map = scratch.Map;
        var copies = scratch.Copies;
        try
        {
            var root = CopyTree(original, map, copies);
            foreach (var (_, copy) in copies) Remap(copy, map);
            foreach (var (o, c) in copies)
                if (c is ICopyAware aware) aware.OnCopied(o);
            return root;
        }
        finally
        {
            map.Clear();
            copies.Clear();
            _spare = scratch;
        }
    }

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Original, Component Copy)> Copies = new();
    }

    private static SceneObject CopyTree(SceneObject original, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag };
        copy.SetActiveRaw(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            var cc = c.CloneRaw();
            cc.Awoken = false;
            cc.Started = false;
            cc.Removed = false;
            copy.AddComponentRaw(cc);
            map[c] = cc;
            copies.Add((c, cc));
        }
        foreach (var child in original.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, map, copies);
            copy.Transform.AddChildRaw(childCopy.Transform);
        }
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Every component type keeps its fields (see Component).")]
    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var remapped = RemapValue(value, map);
            if (!ReferenceEquals(remapped, value)) field.SetValue(copy, remapped);
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case UiEvent uiEvent:
                return uiEvent.Copy(map);
            case UiValueEvent valueEvent:
                return valueEvent.Copy(map);
            case Array array:
            {
                var clone = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType && clone.Rank == 1)
                    for (var i = 0; i < clone.Length; i++)
                    {
                        var e = clone.GetValue(i);
                        if (e is SceneObject or Transform or Component && map.TryGetValue(e, out var m)) clone.SetValue(m, i);
                    }
                return clone;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var clone = CopyLists.New(value.GetType(), list.Count);
                foreach (var e in list)
                    clone.Add(e is SceneObject or Transform or Component && map.TryGetValue(e, out var m) ? m : e);
                return clone;
            }
            default:
                return value;
        }
    }

    /// <summary>A listener that calls a method of a copied component is bound to the copy; others are kept.</summary>
    internal static TDelegate Rebind<TDelegate>(TDelegate listener, Dictionary<object, object> map) where TDelegate : Delegate
    {
        if (listener.Target is not Component target || !map.TryGetValue(target, out var copy) || listener.Method.IsStatic) return listener;
        if (listener.GetInvocationList().Length != 1) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, listener.Method);
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Fields)] Type type) =>
        FieldCache.TryGetValue(type, out var fields) ? fields : FieldCache.GetOrAdd(type, CollectFields(type));

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The walk up the bases stops at Component, and every component type keeps its fields (see Component).")]
    private static FieldInfo[] CollectFields([DynamicallyAccessedMembers(Component.Fields)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        return fields.ToArray();
    }
}
