/*
 * Builds MatchScript values for headless tests from the shared content pack. Runtime makes the
 * config, Player and the action helpers make the participants and their scheduled input, and Match
 * joins them into a script; OneVsOne is the ready-made combination. Players are addressed in
 * actions by their position in the players array, while the sides in the config list them by id.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;

namespace Vallorin.Simulation.Tests.Headless;

/// <summary>Small match scripts built in code over the content pack.</summary>
public static class Scripts
{
    public static AssetRefSlottableSpec Miner => Card("cards/miner");

    public static AssetRefSlottableSpec Swordsman => Card("cards/swordsman");

    public static AssetRefSlottableSpec Archer => Card("cards/archer");

    /// <summary>
    /// The lookup demands exactly one asset of this type with this path, so a misspelled path
    /// throws at once.
    /// </summary>
    public static AssetRefSlottableSpec Card(string path) => TestContent.Asset<SlottableSpec>(path);

    /// <summary>
    /// The fixed seed keeps runs repeatable. A side left out becomes an empty list, not null.
    /// </summary>
    public static RuntimeConfig Runtime(string gameType = "gametypes/standard", string[]? left = null, string[]? right = null, bool ranked = false, Difficulty difficulty = Difficulty.Normal)
    {
        var config = new RuntimeConfig
        {
            Seed = 5,
            Map = TestContent.Asset<BattleMap>("maps/valley"),
            SimulationConfig = TestContent.Asset<SimulationConfig>("config/simulation-config"),
            AssetRefGameTypeSpec = TestContent.Asset<GameTypeSpec>(gameType),
            IsRanked = ranked,
            Difficulty = difficulty,
        };
        config.PlayerSides.LeftSide = left ?? [];
        config.PlayerSides.RightSide = right ?? [];
        return config;
    }

    /// <summary>A player who joins on <paramref name="join"/> with the three-card loadout.</summary>
    public static ScriptedPlayer Player(string id, int? join = 1, int? leave = null, int? back = null)
        => new(join, new RuntimePlayer { BackendId = id, DisplayName = "Name of " + id, SlottableSpecs = [Miner, Swordsman, Archer] }, leave, back);

    public static ScriptedCommand Ready(int tick, int player) => new(tick, player, new ReadyCommand());

    public static ScriptedCommand Send(int tick, int player, DeterministicCommand command) => new(tick, player, command);

    /// <summary>Holds the named buttons down on <paramref name="tick"/> (for <paramref name="hold"/> ticks).</summary>
    public static ScriptedInput Press(int tick, int player, string[] buttons, int slot = 0, int hold = 1)
    {
        // Kept boxed while the fields are set: reflection writes into the box, whereas passing a
        // struct variable would box a fresh copy on each call and lose the change.
        object input = default(Input);
        foreach (var button in buttons)
        {
            // Names must match public fields of Input exactly; an unknown one yields null here and
            // fails with a NullReferenceException.
            typeof(Input).GetField(button)!.SetValue(input, ButtonState.FromPressed(true));
        }
        var value = (Input)input;
        value.SlotIndex = (byte)slot;
        return new ScriptedInput(tick, player, hold, value);
    }

    public static MatchScript Match(RuntimeConfig config, ScriptedPlayer[] players, params ScriptedAction[] actions) => new()
    {
        ContentRoot = TestContent.Root,
        Assets = TestContent.Catalog,
        RuntimeConfig = config,
        Players = players,
        Actions = actions,
    };

    /// <summary>Alice on the left against Bob on the right, both ready on tick 2: the game starts on tick 303.</summary>
    public static MatchScript OneVsOne(params ScriptedAction[] actions)
        => Match(Runtime(left: ["alice"], right: ["bob"]), [Player("alice"), Player("bob")], [Ready(2, 0), Ready(2, 1), .. actions]);

    /// <summary>
    /// Valid for the OneVsOne setup, 301 ticks after both players ready up on tick 2. Scripts with
    /// a different config or other ready ticks should not rely on it.
    /// </summary>
    public const int OneVsOneStartTick = 303;
}
