namespace Vallorin.Framework.DataAssets.Sets;

/// <summary>A shared list asset, emptied when play ends.</summary>
public abstract class RuntimeSet<T> : ResettableAtSessionEndDataAsset
{
    public readonly List<T> Items = [];

    /// <summary>Appends; duplicates are allowed.</summary>
    public void Add(T item) => Items.Add(item);

    /// <summary>Removes the first occurrence, if any.</summary>
    public void Remove(T item) => Items.Remove(item);

    public void Clear() => Items.Clear();

    public override void RememberValue() { }

    public override void RestoreValue() => Items.Clear();

    public override bool ShouldReset() => true;
}
