using Vallorin.Tests.Shared;

namespace Vallorin.Headless.Tests;

/// <summary>
/// Every shipped match prints what its golden file holds: a checksum every 60 ticks, the reported events and the
/// result. After an intended change of the rules, <c>tests/rewrite-golden [NAME...]</c> writes the files anew.
/// </summary>
public sealed class GoldenMatchTests
{
    private static readonly string Folder = Path.Combine(Repository.Root, "tests", "Vallorin.Headless.Tests", "Golden");

    public static TheoryData<string> Matches => new(ShippedRuns.Names);

    [Theory]
    [MemberData(nameof(Matches))]
    public void AShippedMatchPrintsItsGoldenCourse(string match)
    {
        var file = Path.Combine(Folder, match + ".txt");
        Assert.True(File.Exists(file), $"{match} has no golden file: write it with tests/rewrite-golden {match}");
        var golden = File.ReadAllLines(file);

        var run = ShippedRuns.Of(match);

        Assert.True(run.Code == HeadlessCli.ExitOk, run.Error);
        for (var i = 0; i < Math.Max(golden.Length, run.Lines.Length); i++)
        {
            var expected = i < golden.Length ? golden[i] : "(end)";
            var actual = i < run.Lines.Length ? run.Lines[i] : "(end)";
            if (expected != actual)
            {
                Assert.Fail($"{match} leaves its golden course at line {i + 1}:\n  golden: {expected}\n  now:    {actual}\n" +
                    $"If the rules changed on purpose, rewrite it: tests/rewrite-golden {match}");
            }
        }
    }
}
