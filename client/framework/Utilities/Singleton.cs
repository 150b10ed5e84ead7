using Vallorin.Engine;

namespace Vallorin.Framework.Utilities;

/// <summary>
/// Keeps one instance of T alive across scene loads: a later one destroys its own object when created. The record
/// lives on the engine's context, so each engine has its own instance.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance => Engine.Engine.Current.Context.TryGet<Holder>(out var holder) && holder.Value.Exists() ? holder.Value : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Engine.Engine.Current.Context.Set(new Holder { Value = (T)this });
        DontDestroyOnLoad(gameObject);
    }

    private sealed class Holder
    {
        public T? Value;
    }
}
