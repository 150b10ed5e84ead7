namespace Vallorin.Simulation;

/// <summary>The team commands that the input buttons trigger.</summary>
public sealed class UserCommands
{
    public AssetRefUserCommandSpec ActivateSlot;
    public AssetRefUserCommandSpec CancelSlot;
    public AssetRefUserCommandSpec Resign;
}
