namespace Vallorin.Deterministic;

/// <summary>What <see cref="FrameBase.Set{T}"/> did.</summary>
public enum SetResult
{
    /// <summary>The entity does not exist; nothing was set.</summary>
    NoSuchEntity = 0,

    /// <summary>The entity had the component; its whole value was overwritten.</summary>
    Replaced = 1,

    /// <summary>The component was added and the added signal raised.</summary>
    Added = 2,
}

/// <summary>What <see cref="FrameBase.Add{T}"/> did.</summary>
public enum AddResult
{
    NoSuchEntity = 0,
    AlreadyPresent = 1,
    Added = 2,
}
