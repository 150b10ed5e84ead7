namespace Vallorin.Deterministic;

/// <summary>
/// What a game hands the runner, so that the framework never references a game assembly: its frame factory,
/// system list, command list, input wire form and the game-side per-tick steps.
/// </summary>
/// <typeparam name="TFrame">The game's frame class.</typeparam>
/// <typeparam name="TInput">The game's per-tick input record.</typeparam>
public interface IGameDefinition<TFrame, TInput> where TFrame : FrameBase where TInput : struct
{
    /// <summary>
    /// Fresh system objects in the game's fixed order. <paramref name="runtimeConfig"/> is the game's runtime
    /// configuration as bytes; <paramref name="assets"/> the session's static assets, which it may name.
    /// </summary>
    SystemList CreateSystems(byte[] runtimeConfig, AssetCatalog assets);

    /// <summary>One instance of each command type; a command's wire type id is its index here.</summary>
    IReadOnlyList<DeterministicCommand> CreateCommands(byte[] runtimeConfig, AssetCatalog assets);

    /// <summary>
    /// A new frame of this session. Every frame of a session shares <paramref name="systems"/>; the frame keeps
    /// <paramref name="deltaTime"/> (raw 65536 / <c>UpdateFPS</c>) as its tick length.
    /// </summary>
    TFrame CreateFrame(FrameContext context, SystemList systems, DeterministicConfig session, byte[] runtimeConfig, Fixed deltaTime);

    /// <summary>The input's wire form, writing or reading as <see cref="BitStream.Writing"/> says.</summary>
    void SerializeInput(BitStream stream, ref TInput input);

    /// <summary>Stores the player's input of the tick being simulated into the frame.</summary>
    void SetPlayerInput(TFrame frame, PlayerSlot player, in TInput input);

    /// <summary>Takes the player data that arrived with this tick (<see cref="FrameBase.GetRawPlayerData"/>) into the frame.</summary>
    void UpdatePlayerData(TFrame frame);
}
