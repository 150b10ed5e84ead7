/*
 * Supplies the runner with the toy's systems, commands and frames, and forwards input and player
 * data to Input and Frame. Only CreateFrame decodes the runtime configuration; the systems and
 * commands are the same whatever bytes are passed.
 */
namespace Vallorin.ToyGame;

/// <summary>The toy game as the runner sees it.</summary>
public sealed class ToyGameDefinition : IGameDefinition<Frame, Input>
{
    // The toy's systems and commands name no asset.
    public SystemList CreateSystems(byte[] runtimeConfig, AssetCatalog assets) => CreateSystems(runtimeConfig);

    public IReadOnlyList<DeterministicCommand> CreateCommands(byte[] runtimeConfig, AssetCatalog assets) => CreateCommands(runtimeConfig);

    /// <summary>
    /// Each call builds new system objects, so two lists share none.
    /// </summary>
    public SystemList CreateSystems(byte[] runtimeConfig) => new(
    [
        new CullingSystem3D(),
        new DeterministicCommandSystem(),
        new WorldSystem(),
        new InputSystem(),
        new SpawnSystem(),
        new MoveSystem(),
        new OrbitSystem(),
        new CombatSystem(),
        new LifetimeSystem(),
        new WalletSystem(),
        new MilestoneSystem(),
        new ScoreSystem(),
        new PlayerJoinSystem(),
    ]);

    public IReadOnlyList<DeterministicCommand> CreateCommands(byte[] runtimeConfig) => [new SpawnCommand(), new PulseCommand()];

    /// <summary>
    /// Null or empty bytes give the defaults, seed 1 and interval 5; a decoded interval below 1
    /// becomes 1.
    /// </summary>
    public Frame CreateFrame(FrameContext context, SystemList systems, DeterministicConfig session, byte[] runtimeConfig, Fixed deltaTime)
        => new(context, systems, session, ToyRuntimeConfig.FromByteArray(runtimeConfig), deltaTime);

    /// <summary>
    /// Axes are cut to their sign when written, so a MoveX of 5 arrives as 1.
    /// </summary>
    public void SerializeInput(BitStream stream, ref Input input) => Input.SerializeWire(stream, ref input);

    public void SetPlayerInput(Frame frame, PlayerSlot player, in Input input) => frame.SetPlayerInput(player, input);

    public void UpdatePlayerData(Frame frame) => frame.UpdatePlayerData();
}
