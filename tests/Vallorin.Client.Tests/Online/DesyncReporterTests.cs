using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Menu;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

/// <summary>A checksum mismatch in a running match: its toast, and the report in the profile's data folder.</summary>
[Collection(MatchCollection.Name)]
public sealed class DesyncReporterTests
{
    [Fact]
    public void A_mismatch_keeps_its_toast_and_writes_the_verified_frame_s_state_with_the_checksum_history()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        session.Host.Step(120);
        var holder = new GameObject("Reporter");
        var reporter = holder.AddComponent<DesyncReporter>();
        var game = runner.Game!;

        CallbackDispatcher.Publish(new CallbackChecksumError(game, 60));
        Assert.Contains("Checksum Error on tick 60", EngineObject.FindObjectsOfType<NotificationPopup>().Select(p => p.text!.text));
        var file = Assert.Single(reporter.Written);
        Assert.Equal(Path.Combine(session.Data, DesyncReporter.Folder), Path.GetDirectoryName(file));
        var text = File.ReadAllText(file);
        var verified = game.Frames.Verified.Number;
        Assert.Contains($"-mismatch-60-frame-{verified}.txt", file, StringComparison.Ordinal);
        Assert.Equal(verified, FrameStateComparison.TickOf(text));
        Assert.Contains("\n# ENTITIES\n", text, StringComparison.Ordinal);
        // The frame dumped is the verified one: comparing it with a dump of that same frame finds nothing.
        Assert.Null(FrameStateComparison.Compare(text, game.Frames.Verified.DumpState(game.Checksums)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
    }
}
