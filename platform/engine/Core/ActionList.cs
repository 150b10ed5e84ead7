namespace Vallorin.Engine;

/// <summary>Ordered callbacks wired by a scene builder (in place of editor-wired events).</summary>
public sealed class ActionList
{
    private readonly List<Action> _actions = [];

    public int Count => _actions.Count;

    public void Add(Action action) => _actions.Add(action);

    /// <summary>Removes the last entry equal to <paramref name="action"/>.</summary>
    public void Remove(Action action)
    {
        var i = _actions.LastIndexOf(action);
        if (i >= 0) _actions.RemoveAt(i);
    }

    public void Clear() => _actions.Clear();

    /// <summary>Calls every entry present when the call began, in order.</summary>
    public void Invoke()
    {
        foreach (var a in _actions.ToArray()) a();
    }

    internal List<Action> Entries => _actions;
}
