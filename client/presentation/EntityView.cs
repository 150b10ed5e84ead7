using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>The visual object's binding to its simulation entity, made by the synchroniser.</summary>
public class EntityView : Behaviour
{
    public EntityHandle EntityRef { get; internal set; }

    /// <summary>The view name the entity was drawn by.</summary>
    public string ViewName { get; internal set; } = "";

    /// <summary>Raised once the synchroniser has made the object and bound the entity to it.</summary>
    public event Action<Deterministic.DeterministicGame>? EntityInstantiated;

    /// <summary>Whether the synchroniser moves the object to the entity's position each frame.</summary>
    public bool followsEntity = true;

    /// <summary>The synchroniser's last pass that found the entity in the frame.</summary>
    internal int SeenInPass;

    internal void RaiseInstantiated(Deterministic.DeterministicGame game) => EntityInstantiated?.Invoke(game);
}
