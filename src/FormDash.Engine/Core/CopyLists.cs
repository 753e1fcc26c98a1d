using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace FormDash.Engine;

/// <summary>The list types that copies of object trees can make. A component's list field is copied into a new list
/// of the same type; a list type named here is made by plain code, which a native build needs (it cannot make an
/// instance of a generic type it was not told about). The engine names the lists its own components hold; a game
/// names the lists of its components with <see cref="Allow{T}"/> before its scenes are built.</summary>
public static class CopyLists
{
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> Makers = new();

    static CopyLists()
    {
        Allow<string>();
        Allow<float>();
        Allow<int>();
        Allow<bool>();
        Allow<SceneObject>();
        Allow<Transform>();
        Allow<Component>();
        Allow<BoxCollider>();
    }

    /// <summary>Lets copies make lists of <typeparamref name="T"/> without reflection.</summary>
    public static void Allow<T>() => Makers.TryAdd(typeof(List<T>), static count => new List<T>(count));

    /// <summary>Whether lists of type <paramref name="listType"/> are made without reflection.</summary>
    public static bool IsAllowed(Type listType) => Makers.ContainsKey(listType);

    /// <summary>An empty list of type <paramref name="listType"/> with room for <paramref name="count"/> items.</summary>
    internal static IList New(Type listType, int count) =>
        Makers.TryGetValue(listType, out var make) ? make(count) : NewByReflection(listType, count);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only list types no one allowed get here; a test checks that every list field of a component type is allowed.")]
    private static IList NewByReflection(Type listType, int count)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported)
            throw new NotSupportedException($"Copies cannot make a {listType} in this build: name it with CopyLists.Allow.");
        return (IList)Activator.CreateInstance(listType, count)!;
    }
}
