/*
 * Prints one balance run as a Markdown table, then judges the whole set of matches against fixed
 * goals. Write makes one row per match in the order given, then enumerates Goals, which works out
 * each verdict and its detail text from the same list. Times arrive as tick counts and are turned
 * into seconds or minutes at 60 ticks a second. An unmet goal changes only the printed text;
 * nothing is returned or thrown for it.
 */
using System.Globalization;
using Vallorin.Simulation;

namespace Vallorin.Bench.Balance;

/// <summary>The table of a balance run and the goals it meets.</summary>
public static class BalanceTable
{
    /// <summary>
    /// A double, so whole tick counts divide into fractions: 5,400 ticks are 90 s and 5,430 are
    /// 90.5 s.
    /// </summary>
    private const double TicksPerSecond = 60;
    /// <summary>
    /// Goals spells these limits out again in its goal names, so a changed limit needs its text
    /// changed too.
    /// </summary>
    private const double ShortestMinutes = 4;
    private const double LongestMinutes = 10;
    private const double EndedShare = 0.9;
    private const double DrySeconds = 120;
    private const double FirstDamageSeconds = 90;
    private const int UnitsTrained = 25;
    private const double WinShare = 0.6;

    public static void Write(BalanceSetup setup, IReadOnlyList<BalanceResult> results, TextWriter output)
    {
        output.WriteLine($"{setup.Map} {setup.GameType} {setup.Difficulty}, {results.Count} seeds from {setup.FirstSeed}");
        output.WriteLine("| seed | minutes | winner | dry s L/R | first damage s | trained L/R | spells L/R | research L/R |");
        output.WriteLine("|---:|---:|---|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            // A plus sign marks a match that had not ended, so its length is only a lower bound.
            var minutes = Format(r.PlayTicks / TicksPerSecond / 60, "0.0") + (r.GameOver ? "" : "+");
            var winner = r.GameOver ? r.Winner.ToString() : "none";
            var damage = r.FirstDamageTick is { } tick ? Format(tick / TicksPerSecond, "0") : "-";
            output.WriteLine($"| {r.Seed} | {minutes} | {winner} | {Seconds(r.Left.LongestDryTicks)}/{Seconds(r.Right.LongestDryTicks)} | {damage} | "
                + $"{r.Left.UnitsTrained}/{r.Right.UnitsTrained} | {r.Left.SpellsCast}/{r.Right.SpellsCast} | {r.Left.ResearchDone}/{r.Right.ResearchDone} |");
        }
        output.WriteLine();
        foreach (var (goal, met, detail) in Goals(results))
        {
            output.WriteLine($"{(met ? "met    " : "NOT MET")}  {goal}: {detail}");
        }
        output.WriteLine();
    }

    /// <summary>
    /// The figures are computed as the caller enumerates, and afresh on each enumeration. At least
    /// one result is needed, since Min and Max throw on an empty list of trained units.
    /// </summary>
    public static IEnumerable<(string Goal, bool Met, string Detail)> Goals(IReadOnlyList<BalanceResult> results)
    {
        var n = results.Count;
        // Both ends of the window count, and the share is taken of all matches: with 20 seeds, 18
        // must end inside it, and an unfinished match counts against the goal.
        var inWindow = results.Count(r => r.GameOver && Minutes(r) >= ShortestMinutes && Minutes(r) <= LongestMinutes);
        var over = results.Count(r => r.GameOver);
        yield return ("90 % end in GAME OVER in 4 to 10 minutes", inWindow >= EndedShare * n,
            $"{inWindow} of {n} ({over} ended; lengths {Range(results.Where(r => r.GameOver).Select(Minutes), "0.0")} min)");
        var dry = results.SelectMany(r => new[] { r.Left.LongestDryTicks, r.Right.LongestDryTicks }).Select(t => t / TicksPerSecond).ToList();
        // A match counts once even if both its sides ran dry, and exactly 7,200 ticks (120 s)
        // still passes.
        var dryMatches = results.Count(r => Math.Max(r.Left.LongestDryTicks, r.Right.LongestDryTicks) / TicksPerSecond > DrySeconds);
        yield return ("no side with living miners and no enemy at its mines goes 2 minutes without income", dryMatches == 0,
            $"{dryMatches} matches over; longest {Format(dry.DefaultIfEmpty(0).Max(), "0")} s");
        // A match without any damage becomes infinity, which counts as late and is printed as
        // "never".
        var damage = results.Select(r => r.FirstDamageTick is { } t ? t / TicksPerSecond : double.PositiveInfinity).ToList();
        var late = damage.Count(d => d > FirstDamageSeconds);
        yield return ("first damage within 90 s", late == 0, $"{late} later; {Range(damage, "0")} s");
        var trained = results.SelectMany(r => new[] { r.Left.UnitsTrained, r.Right.UnitsTrained }).ToList();
        var few = results.Count(r => Math.Min(r.Left.UnitsTrained, r.Right.UnitsTrained) < UnitsTrained);
        yield return ("25 or more units trained a side", few == 0, $"{few} matches with a side under; {trained.Min()} to {trained.Max()}, median {Median(trained)}");
        var left = results.Count(r => r.GameOver && r.Winner == Side.Left);
        var right = results.Count(r => r.GameOver && r.Winner == Side.Right);
        // Measured against all matches, not only the decided ones: of 20, 12 wins for one side
        // pass and 13 fail.
        yield return ("neither side wins more than 60 %", Math.Max(left, right) <= WinShare * n, $"left {left}, right {right} of {n}");
        var noSpells = results.Count(r => r.Left.SpellsCast == 0 || r.Right.SpellsCast == 0);
        var noResearch = results.Count(r => r.Left.ResearchDone == 0 || r.Right.ResearchDone == 0);
        yield return ("every side casts spells and researches in every match", noSpells == 0 && noResearch == 0,
            $"{noSpells} matches with a side casting nothing, {noResearch} with a side researching nothing");
    }

    private static double Minutes(BalanceResult r) => r.PlayTicks / TicksPerSecond / 60;

    private static string Seconds(int ticks) => Format(ticks / TicksPerSecond, "0");

    private static string Range(IEnumerable<double> values, string format)
    {
        // Copied first, so the source is enumerated once for the count, the minimum and the
        // maximum.
        var list = values.ToList();
        return list.Count == 0 ? "-" : $"{Format(list.Min(), format)} to {Format(list.Max(), format)}";
    }

    private static double Median(List<int> values)
    {
        var sorted = values.Order().ToList();
        // An even count averages the middle two: 20, 24, 27 and 40 give 25.5. Dividing by 2.0
        // keeps the half.
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
    }

    private static string Format(double value, string format) => double.IsInfinity(value) ? "never" : value.ToString(format, CultureInfo.InvariantCulture);
}
