/*
 * Packs the scripted pan settings into a signal, which CameraSystem stores with the current match
 * time.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Points the scripted camera at an X position or at a labelled unit.</summary>
public sealed class CameraPan : EventActionType
{
    public CameraPanType Type;
    public string Label = "";
    public Fixed Position;
    public Fixed Rate = 1;
    public Fixed MaxSpeed = 10;
    public bool UseCinematicCamera = true;

    /// <summary>
    /// The label is looked up once, now, and only for EntityFollow; if the label later passes to
    /// another unit, the stored pan keeps its first handle.
    /// </summary>
    public override void Execute(Frame f) => f.Signals.SetCameraPan(new CameraPanData
    {
        CameraPanType = Type,
        UseCinematicCamera = UseCinematicCamera,
        EntityToFollow = Type == CameraPanType.EntityFollow ? LevelSystem.GetLabeledEntity(f, Label) : EntityHandle.None,
        LerpRate = Rate,
        MaxSpeed = MaxSpeed,
        Position = Position,
    });
}
