using System.Globalization;
using System.Reflection;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>The match scene's effects: the pools of the listed effects and the effects listener, set up from the content's effect library.</summary>
public static class MatchEffects
{
    /// <summary>Adds both to the scene being built; the listener's choices come from the library's listener settings.</summary>
    public static EffectsListener AddTo(ViewLibrary views)
    {
        ArgumentNullException.ThrowIfNull(views);
        var engine = Engine.Engine.Current;
        var library = EffectLibrary.For(engine, views.Assets);
        var pools = new GameObject("Object Pool Manager").AddComponent<ObjectPoolManager>();
        pools.vfxSpecPoolsToSetup = [.. library.Pooled];
        var listener = new GameObject("Effects Listener").AddComponent<EffectsListener>();
        listener.Library = library;
        Configure(listener, library, engine.Log);
        return listener;
    }

    /// <summary>Sets each effect and damage-type reference of the listener that the settings name; an unknown field or a bad guid is reported.</summary>
    public static void Configure(EffectsListener listener, EffectLibrary library, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var (name, text) in library.ListenerSettings)
        {
            var field = typeof(EffectsListener).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
            {
                log.Write(Engine.LogLevel.Error, $"{EffectLibrary.ListenerFile}: {name} must be a guid");
                continue;
            }
            var guid = new AssetGuid(id);
            if (field?.FieldType == typeof(AssetRefVFXSpec))
            {
                if (library.Find(guid) is null) log.Write(Engine.LogLevel.Error, $"{EffectLibrary.ListenerFile}: {name} names no effect: {id}");
                field.SetValue(listener, new AssetRefVFXSpec(guid));
            }
            else if (field?.FieldType == typeof(AssetRefDamageTypeSpec)) field.SetValue(listener, new AssetRefDamageTypeSpec(guid));
            else log.Write(Engine.LogLevel.Error, $"{EffectLibrary.ListenerFile}: {name} is not an effect or damage type of the listener");
        }
    }
}
