using Vallorin.App.Watch;
using Vallorin.Headless;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class WatchTests
{
    /// <summary>Drawing the match on the headless backend changes nothing it prints: the lines are the runner's, to the byte.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("--rollback-jitter 8")]
    public void HeadlessWatchPrintsWhatSimPrints(string extra)
    {
        var match = Path.Combine(Repository.Content, "matches", "battle.json");
        string[] args = [match, "--checksum-every", "60", "--ticks", "3000", .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var sim = new StringWriter();
        Assert.Equal(HeadlessCli.ExitOk, HeadlessCli.Run(args, sim, new StringWriter()));
        var watch = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(HeadlessCli.ExitOk, WatchCommand.Run([.. args, "--headless"], watch, error));
        Assert.Contains("checksum tick=3000 ", sim.ToString(), StringComparison.Ordinal);
        Assert.Equal(sim.ToString(), watch.ToString());
        Assert.DoesNotContain("[Error]", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("m.json --speed 0", "--speed")]
    [InlineData("m.json --frames", "--frames")]
    [InlineData("m.json --rollback-jitter 1001", "--rollback-jitter")]
    [InlineData("--headless", "no match file")]
    [InlineData("m.json n.json", "unexpected argument 'n.json'")]
    public void MalformedArgumentsAreNamed(string line, string problem)
    {
        Assert.False(WatchCommand.TryParse(line.Split(' '), out _, out var text));
        Assert.Contains(problem, text, StringComparison.Ordinal);
    }
}
