/*
 * Checks the command list that CommandSetup builds and what each command writes to the stream. The
 * list's order is fixed, and only the first command, the chat command, has content; the others are
 * told apart by type alone.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Commands;

public sealed class CommandListTests
{
    /// <summary>
    /// Compared in sequence, so moving a command in CommandSetup fails even if the set stays the
    /// same.
    /// </summary>
    private static readonly string[] Ids =
    [
        "ChatCommand", "ReadyCommand", "SandboxKillAllUnits", "EnableSpawnUnits",
        "DisableSpawnUnits", "DisableAbilityCooldowns", "WinGameCommand", "GiveResourcesToFirstTeam",
    ];

    [Fact]
    public void TheEightCommandsAreFreshInstancesInIdOrder()
    {
        // Null configurations are accepted and give the same kinds of commands as real ones.
        var first = CommandSetup.CreateCommands(null, null);
        var second = CommandSetup.CreateCommands(new RuntimeConfig(), new SimulationConfig());

        Assert.Equal(Ids, first.Select(c => c.GetType().Name));
        Assert.Equal(CommandSetup.Count, first.Length);
        Assert.All(first, command => Assert.IsAssignableFrom<DeterministicExecutableCommand<Frame>>(command));
        Assert.All(first, command => Assert.NotNull(command.GetType().GetConstructor(Type.EmptyTypes)));
        // No instance may appear in both results, so two callers do not share a command's state.
        Assert.DoesNotContain(first, command => second.Contains(command));
    }

    [Fact]
    public void TheChatCommandCarriesTheEmoteGuidLowWordFirst()
    {
        var stream = new BitStream();
        // Each byte of the guid differs, so the expected bytes show the order plainly: lowest byte
        // 0x88 first.
        new ChatCommand { AssetRefEmoteSpec = new AssetRefEmoteSpec(new AssetGuid(0x1122334455667788)) }.Serialize(stream);
        var bytes = stream.ToArray();
        var read = new ChatCommand();
        read.Serialize(new BitStream(bytes));

        Assert.Equal(new byte[] { 0x88, 0x77, 0x66, 0x55, 0x44, 0x33, 0x22, 0x11 }, bytes);
        Assert.Equal(new AssetGuid(0x1122334455667788), read.AssetRefEmoteSpec.Id);
    }

    [Fact]
    public void TheOtherSevenCarryNothing()
    {
        // Skips the chat command, which stands first.
        foreach (var command in CommandSetup.CreateCommands(null, null).Skip(1))
        {
            var stream = new BitStream();
            command.Serialize(stream);
            // A position of zero means that not a single bit was written.
            Assert.Equal(0, stream.Position);
        }
    }
}
