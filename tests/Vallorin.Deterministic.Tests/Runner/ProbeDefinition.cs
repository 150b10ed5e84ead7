using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>The toy game with one more system at the end of its list that notes what each simulated tick received.</summary>
internal sealed class ProbeDefinition : IGameDefinition<Frame, Input>
{
    public List<TickNote> Notes { get; } = [];

    public SystemList CreateSystems(byte[] runtimeConfig, AssetCatalog assets)
        => new([.. ToyRuns.Toy.CreateSystems(runtimeConfig, assets).Roots, new ProbeSystem(Notes)]);

    public IReadOnlyList<DeterministicCommand> CreateCommands(byte[] runtimeConfig, AssetCatalog assets) => ToyRuns.Toy.CreateCommands(runtimeConfig, assets);

    public Frame CreateFrame(FrameContext context, SystemList systems, DeterministicConfig session, byte[] runtimeConfig, Fixed deltaTime)
        => ToyRuns.Toy.CreateFrame(context, systems, session, runtimeConfig, deltaTime);

    public void SerializeInput(BitStream stream, ref Input input) => ToyRuns.Toy.SerializeInput(stream, ref input);

    public void SetPlayerInput(Frame frame, PlayerSlot player, in Input input) => ToyRuns.Toy.SetPlayerInput(frame, player, input);

    public void UpdatePlayerData(Frame frame) => ToyRuns.Toy.UpdatePlayerData(frame);

    /// <summary>The last note of each tick (a re-simulated tick is noted again).</summary>
    public TickNote Last(int tick) => Notes.Last(n => n.Tick == tick);

    /// <summary>What one simulation of a tick saw: flags, commands, player data and input of each slot.</summary>
    internal sealed record TickNote(
        int Tick,
        bool Verified,
        DeterministicInputFlags[] Flags,
        string?[] Commands,
        byte[]?[] PlayerData,
        Input[] Inputs);

    private sealed class ProbeSystem(List<TickNote> notes) : SystemMainThread<Frame>
    {
        public override void Update(Frame frame)
        {
            var slots = PlayerSlot.MaxPlayers;
            var flags = new DeterministicInputFlags[slots];
            var commands = new string?[slots];
            var data = new byte[]?[slots];
            var inputs = new Input[slots];
            for (var i = 0; i < slots; i++)
            {
                var player = PlayerSlot.FromIndex(i);
                flags[i] = frame.GetPlayerInputFlags(player);
                commands[i] = frame.GetPlayerCommand(player)?.GetType().Name;
                data[i] = frame.GetRawPlayerData(player);
                inputs[i] = frame.GetPlayerInput(player);
            }
            notes.Add(new TickNote(frame.Number, frame.IsVerified, flags, commands, data, inputs));
            frame.AddEvent(frame.AcquireEvent<ClientOnlyEvent>());
        }
    }

    /// <summary>An event for client runners only, raised by the probe every tick.</summary>
    internal sealed class ClientOnlyEvent() : EventBase(99, EventFlags.Client);
}
