namespace Vallorin.Deterministic;

/// <summary>
/// Simulates one tick on a frame from that tick's input set: the player data that arrived with it, the input
/// slots with their flags and the commands, then the systems.
/// </summary>
internal sealed class TickSimulator<TFrame, TInput> where TFrame : FrameBase where TInput : struct
{
    private readonly IGameDefinition<TFrame, TInput> _game;
    private readonly InputCodec<TFrame, TInput> _inputs;
    private readonly CommandCodec _commands;
    private readonly int _playerCount;

    public TickSimulator(IGameDefinition<TFrame, TInput> game, CommandCodec commands, int playerCount)
    {
        _game = game;
        _inputs = new InputCodec<TFrame, TInput>(game);
        _commands = commands;
        _playerCount = playerCount;
    }

    public InputCodec<TFrame, TInput> Inputs => _inputs;

    /// <summary>Advances <paramref name="frame"/> (holding the tick before) to the input set's tick.</summary>
    public void Simulate(TFrame frame, TickInputSet input, bool verified)
    {
        if (frame.Number != input.Tick - 1)
        {
            throw new InvalidOperationException($"Frame {frame.Number} cannot be advanced with the input of tick {input.Tick}.");
        }
        frame.Number = input.Tick;
        frame.IsVerified = verified;
        for (var slot = 0; slot < input.SlotCount; slot++)
        {
            _commands.Decode(input.Players[slot], input.Tick, slot);
        }
        frame.TickInput = input;
        frame.TickPlayerCount = _playerCount;
        try
        {
            _game.UpdatePlayerData(frame);
            for (var slot = 0; slot < input.SlotCount; slot++)
            {
                _game.SetPlayerInput(frame, PlayerSlot.FromIndex(slot), _inputs.Decode(input.Players[slot], input.Tick, slot));
            }
            FrameUpdater.Simulate(frame);
        }
        finally
        {
            frame.TickInput = null;
            frame.TickPlayerCount = 0;
        }
    }
}
