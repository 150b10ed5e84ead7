using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Match;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests;

/// <summary>The match preloader in a real local match: the game's start runs it, on the game's own frame and records.</summary>
[Collection(MatchCollection.Name)]
public sealed class MatchPreloadTests
{
    private static readonly AssetGuid MasterBank = new(7310418002771001);

    [Fact]
    public async Task A_local_match_preloads_its_cards_and_units_once_its_player_joined_and_then_runs_on()
    {
        using var session = new SessionHost();
        // Where the services scene keeps it: out of the menu, which the match unloads.
        var go = new GameObject("Preloaders");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<SimContentPreloader>();
        var preloader = go.AddComponent<SimGameContentPreloader>();
        preloader.gameLoadingData = session.Assets.gameLoadingData;
        preloader.soundBanks = [MasterBank];
        session.Host.Step();

        var runner = session.StartLocalMatch();
        Assert.True(session.Host.StepUntil(() => preloader.Running is { IsCompleted: true }, 1200));
        Assert.True(session.Host.StepUntil(() => preloader.Running is { IsCompleted: true }, 1200));
        Assert.False(runner.IsHeld);
        Assert.False(session.Assets.gameLoadingData.IsLoadingContent.Value);

        var game = Assert.IsType<DeterministicGame<Frame>>(runner.Game);
        Assert.True(SimGameContentPreloader.AllPlayersHaveJoined(game));
        var frame = game.Frames.Predicted!;
        var loadout = session.Assets.loadoutValidator.defaultLoadout;
        Assert.NotEmpty(loadout);
        foreach (var card in loadout)
        {
            Assert.Contains(card.Id, preloader.Preloaded);
            var unit = frame.FindAsset<SlottableSpec>(card.Id)!.AssetRefEntityPrototype.Id;
            Assert.Contains(unit, preloader.Preloaded);
        }
        // With the map its scene is built from, and the sound banks the match plays from.
        Assert.Contains(frame.RuntimeConfig.Map.Id, preloader.Preloaded);
        Assert.True(frame.RuntimeConfig.Map.Id.IsValid);
        Assert.Contains(MasterBank, preloader.Preloaded);
        Assert.Equal(preloader.Preloaded.Count, preloader.Preloaded.Distinct().Count());

        // Released, the match steps on.
        var tick = frame.Number;
        Assert.True(session.Host.StepUntil(() => game.Frames.Predicted!.Number > tick + 5, 600));
    }
}
