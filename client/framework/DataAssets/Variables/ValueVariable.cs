using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Framework.DataAssets.Variables;

/// <summary>
/// An observable value asset. Every set notifies (no equality test), raises the change channel and, when persisted,
/// saves; a persisted value is read from the store on first access.
/// </summary>
public abstract class ValueVariable<T> : ResettableAtSessionEndDataAsset
{
    private readonly ListenerList<Action> _onChanged = new();

    protected T _value = default!;
    [NonSerialized] private bool _hasLoaded;
    [NonSerialized] private T _savedValue = default!;

    public bool shouldResetWhenSessionEnds = true;

    public bool shouldPersist;

    public VoidEventChannel? OnChangedEventChannel;

    public event Action OnChanged
    {
        add => _onChanged.Add(value);
        remove => _onChanged.Remove(value);
    }

    /// <summary>The value the asset is authored with, before any set or load.</summary>
    public T InitialValue
    {
        init => _value = _savedValue = value;
    }

    public T Value
    {
        get
        {
            if (shouldPersist && !_hasLoaded)
            {
                Load();
                _hasLoaded = true;
            }
            return _value;
        }
        set
        {
            // Leaves the loaded flag alone: a persisted variable written before its first read still loads then,
            // and reads back what Save has just stored.
            _value = value;
            foreach (var callback in _onChanged.Snapshot()) callback();
            OnChangedEventChannel?.Raise();
            if (shouldPersist) Save();
        }
    }

    public string PersistentKey() => "persistant_variable_" + name;

    public override void RememberValue()
    {
        _hasLoaded = false;
        _savedValue = Value;
    }

    public override void RestoreValue() => _value = _savedValue;

    public override bool ShouldReset() => shouldResetWhenSessionEnds;

    public abstract void Save();

    public abstract void Load();
}
