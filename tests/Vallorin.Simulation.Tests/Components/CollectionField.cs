/*
 * Finds the heap collection handles inside a component type by reflection, so tests can cover each
 * one without naming it. FindAll walks the public fields and returns one object per handle,
 * holding the chain of fields that leads to it. Allocate, Handle and IsAlive then work on a boxed
 * component through that chain, with Get reading down it and Set writing back up.
 */
using System.Reflection;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Components;

/// <summary>A collection handle somewhere inside a boxed component, reached through its nested record fields.</summary>
public sealed class CollectionField
{
    private static readonly MethodInfo AllocateListMethod = typeof(FrameHeap).GetMethod(nameof(FrameHeap.AllocateList))!;
    private static readonly MethodInfo AllocateDictionaryMethod = typeof(FrameHeap).GetMethod(nameof(FrameHeap.AllocateDictionary))!;
    /// <summary>
    /// Resolve has overloads for lists and dictionaries, so a lookup by name alone would be
    /// ambiguous. All are kept, and IsAlive picks one by its number of type arguments.
    /// </summary>
    private static readonly MethodInfo[] ResolveMethods =
        typeof(FrameHeap).GetMethods().Where(m => m.Name == nameof(FrameHeap.Resolve)).ToArray();

    /// <summary>
    /// Runs from the component's own field to the handle, which is the last entry. It has at least
    /// one field, because Find appends the handle before creating the object.
    /// </summary>
    private readonly FieldInfo[] _chain;

    private CollectionField(FieldInfo[] chain) => _chain = chain;

    public string Path => string.Join('.', _chain.Select(f => f.Name));

    private Type HandleType => _chain[^1].FieldType;

    private bool IsList => HandleType.GetGenericTypeDefinition() == typeof(HeapList<>);

    /// <summary>Every collection handle of the type, nested records included, in ordinal order of the paths.</summary>
    public static IEnumerable<CollectionField> FindAll(Type type)
        => Find(type, []).OrderBy(f => f.Path, StringComparer.Ordinal);

    public void Allocate(FrameHeap heap, object box)
    {
        // The handle's type arguments, one for a list and two for a dictionary, close the matching
        // generic method.
        var method = (IsList ? AllocateListMethod : AllocateDictionaryMethod).MakeGenericMethod(HandleType.GetGenericArguments());
        Set(box, method.Invoke(heap, [4])!);
    }

    public int Handle(object box) => (int)HandleType.GetField("Handle")!.GetValue(Get(box))!;

    /// <summary>Whether the collection the handle names still resolves; a freed one refuses.</summary>
    public bool IsAlive(FrameHeap heap, object original)
    {
        var arguments = HandleType.GetGenericArguments();
        // One type argument selects the list overload and two the dictionary one; Single throws if
        // that match is not unique.
        var resolve = ResolveMethods.Single(m => m.GetGenericArguments().Length == arguments.Length).MakeGenericMethod(arguments);
        // Reflection wraps what the call throws. Only an inner InvalidOperationException counts as
        // freed; any other failure passes through to the test.
        try
        {
            resolve.Invoke(heap, [Get(original)]);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is InvalidOperationException)
        {
            return false;
        }
    }

    private object Get(object box)
    {
        var current = box;
        foreach (var field in _chain)
        {
            current = field.GetValue(current)!;
        }
        return current;
    }

    /// <summary>
    /// Reading a struct field by reflection gives a boxed copy, so setting the handle there would
    /// not reach the component. The copies are therefore collected on the way down and stored back
    /// from the innermost outwards. For a chain A.B.H, H is set in the copy of B, that copy goes
    /// into A, and A into the component.
    /// </summary>
    private void Set(object box, object value)
    {
        var boxes = new object[_chain.Length];
        boxes[0] = box;
        for (var i = 1; i < _chain.Length; i++)
        {
            boxes[i] = _chain[i - 1].GetValue(boxes[i - 1])!;
        }
        _chain[^1].SetValue(boxes[^1], value);
        // Does not run for a chain of one field, where the handle was already set on the
        // component's own box.
        for (var i = _chain.Length - 1; i > 0; i--)
        {
            _chain[i - 1].SetValue(boxes[i - 1], boxes[i]);
        }
    }

    /// <summary>
    /// Descends only into fields whose type carries RecordAttribute; other fields that are not
    /// handles are passed over.
    /// </summary>
    private static IEnumerable<CollectionField> Find(Type type, FieldInfo[] prefix)
    {
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A new array for each field, so sibling fields and nested calls do not change one
            // another's path.
            FieldInfo[] chain = [.. prefix, field];
            var fieldType = field.FieldType;
            if (fieldType.IsGenericType
                && (fieldType.GetGenericTypeDefinition() == typeof(HeapList<>) || fieldType.GetGenericTypeDefinition() == typeof(HeapDictionary<,>)))
            {
                yield return new CollectionField(chain);
            }
            else if (fieldType.GetCustomAttribute<RecordAttribute>() is not null)
            {
                foreach (var nested in Find(fieldType, chain))
                {
                    yield return nested;
                }
            }
        }
    }
}
