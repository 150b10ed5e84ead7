namespace Vallorin.Bench.Balance;

/// <summary>One balance run: the map, the game type and the difficulty the mirror matches are played on.</summary>
public sealed record BalanceSetup(string Map, string GameType, string Difficulty, int Seeds, int FirstSeed, int Threads, int PlayMinutes)
{
    /// <summary>Countdown and joining come before play; a minute of ticks is ample for them.</summary>
    public int TickLimit => (PlayMinutes + 1) * 60 * 60;
}
