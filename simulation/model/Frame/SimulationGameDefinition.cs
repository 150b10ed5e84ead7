using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The game as the runner sees it: its frames, system and command lists, input wire form and per-tick steps.</summary>
public sealed class SimulationGameDefinition : IGameDefinition<Frame, Input>
{
    public SystemList CreateSystems(byte[] runtimeConfig, AssetCatalog assets)
    {
        var config = RuntimeConfig.FromByteArray(runtimeConfig);
        return SystemSetup.CreateSystems(config, ResolveSimulationConfig(config, assets));
    }

    public IReadOnlyList<DeterministicCommand> CreateCommands(byte[] runtimeConfig, AssetCatalog assets)
    {
        var config = RuntimeConfig.FromByteArray(runtimeConfig);
        return CommandSetup.CreateCommands(config, ResolveSimulationConfig(config, assets));
    }

    /// <summary>
    /// A frame with the map's static colliders on its context: every context needs them, also those of frames
    /// restored from a snapshot (no initialisation runs) and of an online session's predicted frames.
    /// </summary>
    public Frame CreateFrame(FrameContext context, SystemList systems, DeterministicConfig session, byte[] runtimeConfig, Fixed deltaTime)
    {
        ArgumentNullException.ThrowIfNull(context);
        var config = RuntimeConfig.FromByteArray(runtimeConfig);
        var frame = new Frame(context, systems, session, config, ResolveSimulationConfig(config, context.AssetServices?.Catalog ?? AssetCatalog.Empty), deltaTime);
        frame.Map?.PlaceStaticColliders(context);
        return frame;
    }

    public void SerializeInput(BitStream stream, ref Input input) => Input.Serialize(stream, ref input);

    /// <summary>Stores the slot's input; a session with more input slots than a match has player slots (6) leaves the rest out.</summary>
    public void SetPlayerInput(Frame frame, PlayerSlot player, in Input input)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (player.Index < Input.MAX_COUNT)
        {
            frame.SetPlayerInput(player.Index, input);
        }
    }

    public void UpdatePlayerData(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.UpdatePlayerData();
    }

    /// <summary>
    /// The configuration asset the runtime configuration names, from the session's catalog; without a reference the
    /// constructor defaults. A reference to an asset that is not loaded is refused: guessing would desync the match.
    /// </summary>
    public static SimulationConfig ResolveSimulationConfig(RuntimeConfig runtimeConfig, AssetCatalog assets)
    {
        ArgumentNullException.ThrowIfNull(runtimeConfig);
        ArgumentNullException.ThrowIfNull(assets);
        var reference = runtimeConfig.SimulationConfig;
        if (!reference.IsValid)
        {
            return new SimulationConfig();
        }
        return assets.FindAsset<SimulationConfig>(reference.Id)
            ?? throw new InvalidOperationException($"The runtime configuration names simulation configuration {reference.Id}, which is not loaded.");
    }
}
