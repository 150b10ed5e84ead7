/*
 * Copies a heap list into a managed array in list order, so that a test can compare its whole
 * contents at once.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Components;

public static class HeapContents
{
    public static T[] Elements<T>(this HeapListRef<T> list) where T : unmanaged
    {
        var elements = new T[list.Count];
        for (var i = 0; i < elements.Length; i++)
        {
            elements[i] = list[i];
        }
        return elements;
    }
}
