using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The loadout a joining player's record fields: its cards held to <see cref="LoadoutRules.Limits"/>. A record is
/// input from outside, so a client that skipped its own repair cannot field what no player may; every participant
/// mends the same record the same way, and any draw comes from a generator of its own, seeded by the match and the
/// player, so the match's random sequence is left alone.
/// </summary>
public static class JoiningLoadout
{
    private sealed class FrameAssets(FrameBase frame) : IAssetResolver
    {
        public AssetObject? FindAsset(AssetGuid guid) => AssetServices.FindAsset(frame, guid);
    }

    public static List<AssetRefSlottableSpec> Repair(Frame f, AssetRefSlottableSpec[]? cards, PlayerSlot player)
    {
        ArgumentNullException.ThrowIfNull(f);
        var random = new RngSession((ulong)(uint)f.RuntimeConfig.Seed, (ulong)(uint)player.Index);
        var context = new LoadoutContext(f.SimulationConfig, new FrameAssets(f), count => random.Next(0, count));
        var loadout = new LoadoutList(context, cards);
        LoadoutRules.Limits(f.SimulationConfig).Repair(loadout, context);
        return [.. loadout.Slottables];
    }
}
