/*
 * Tests the queue and wait-match steps at three depths: parsing alone, the shipped script run by
 * two games until they meet, and a queue name the game does not have. AutoplayScript turns text
 * into steps and AutoplayRunner carries them out on a game's engine, writing to a StringWriter
 * that the test reads afterwards. The test itself steps the host and then updates the runner,
 * frame by frame, until the runner is done or the frame limit is reached.
 */
using Vallorin.Autoplay;
using Vallorin.Engine;

namespace Vallorin.Client.Tests.Online;

/// <summary>The autoplay steps that enter a queue and wait for its match, as the shipped ranked-queue script uses them.</summary>
public sealed class MatchmakingAutoplayTests : IDisposable
{
    private readonly LoginServer _server = new();
    private readonly Profiles _profiles = new();

    public void Dispose()
    {
        _server.Dispose();
        _profiles.Dispose();
    }

    [Theory]
    [InlineData("queue", "queue needs the name of a queue")]
    [InlineData("queue ranked 0", "the timeout must be above 0 seconds")]
    [InlineData("wait-match soon", "'soon' is not a timeout")]
    [InlineData("wait-match 5 6", "unexpected '6' after the timeout")]
    public void Malformed_matchmaking_steps_are_refused(string script, string why) =>
        Assert.Contains(why, Assert.Throws<AutoplayScriptException>(() => AutoplayScript.Parse(script, "t.txt")).Message);

    [Fact]
    public void Two_games_running_the_shipped_script_are_matched_and_print_one_room_and_one_map()
    {
        using var a = new MatchmakingGame(_server.Address, _profiles["A"]);
        using var b = new MatchmakingGame(_server.Address, _profiles["B"]);
        var script = AutoplayScript.ReadFile(Path.Combine(Vallorin.Tests.Shared.Repository.Content, "autoplay", "ranked-queue.txt"));
        var outputs = new[] { new StringWriter(), new StringWriter() };
        using var runA = new AutoplayRunner(a.Host.Engine, script, new InputInjector(a.Host.Input), outputs[0], drawsPixels: false);
        using var runB = new AutoplayRunner(b.Host.Engine, script, new InputInjector(b.Host.Input), outputs[1], drawsPixels: false);
        // Both games advance in turn, because neither can get past wait-match unless the other has
        // queued too. The limit of 3600 frames turns a match that does not come into a failed exit
        // code check instead of a hang.
        for (var frame = 0; frame < 60 * 60 && !(runA.IsDone && runB.IsDone); frame++)
        {
            a.Host.Step();
            runA.Update();
            b.Host.Step();
            runB.Update();
        }
        Assert.Equal((AutoplayRunner.ExitDone, AutoplayRunner.ExitDone), (runA.ExitCode, runB.ExitCode));
        var found = outputs.Select(o => o.ToString().Split('\n').Single(l => l.Contains("wait-match", StringComparison.Ordinal))).ToArray();
        // Cut from " room " to the end of the line, so that room and map are compared with the
        // other game's line in one go.
        var room = found[0][found[0].IndexOf(" room ", StringComparison.Ordinal)..];
        // Any entry of MatchmakingGame.Maps will do, as the draw depends on the room id.
        Assert.Matches(@"^ room [0-9a-f-]{36} map 900[123]$", room);
        Assert.EndsWith(room, found[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_queue_that_is_not_there_fails_naming_the_queues_there_are()
    {
        using var a = new MatchmakingGame(_server.Address, _profiles["A"]);
        var output = new StringWriter();
        // The name arena is well formed, so it parses; it is refused when the step runs and looks
        // for the queue.
        using var run = new AutoplayRunner(a.Host.Engine, AutoplayScript.Parse("queue arena"), new InputInjector(a.Host.Input), output, drawsPixels: false);
        for (var frame = 0; frame < 100 && !run.IsDone; frame++)
        {
            a.Host.Step();
            run.Update();
        }
        Assert.Equal(AutoplayRunner.ExitFailed, run.ExitCode);
        Assert.Contains("no queue 'arena'; there are casual, coop, ranked", output.ToString(), StringComparison.Ordinal);
    }
}
