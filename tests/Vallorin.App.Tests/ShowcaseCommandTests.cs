using Vallorin.App.Watch;

namespace Vallorin.App.Tests;

/// <summary>"vallorin showcase" headless: the keys pressed at frames, as the command reports them.</summary>
public sealed class ShowcaseCommandTests
{
    /// <summary>
    /// The day-night scene answers A, D, E and Q at the frames asked, wrapping back to the last effect; the effects
    /// scene answers its own; a key of the other scene or an unknown scene is refused.
    /// </summary>
    [Theory]
    [InlineData("--scene day-night --press a@3 --press e@4 --press d@5 --press d@6 --press q@7",
        "frame=3 shown=Con Laser sky=day|frame=4 shown=Con Laser sky=night|frame=5 shown=Laser Line sky=night|frame=6 shown=Wisp Cast sky=night|frame=7 shown=Wisp Cast sky=day")]
    [InlineData("--press x@3 --press space@4", "frame=3 effect=Blood Spray spawned=0|frame=4 effect=Blood Spray spawned=1")]
    [InlineData("--scene lights", null)]
    [InlineData("--press w@3", null)]
    public void TheShowcaseAnswersItsKeysAtTheirFrames(string args, string? lines)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = ShowcaseCommand.Run([.. args.Split(' '), "--headless", "--frames", "8"], output, error);
        if (lines is null)
        {
            Assert.Equal(2, code);
            Assert.Contains(ShowcaseCommand.Usage, error.ToString(), StringComparison.Ordinal);
            return;
        }
        Assert.Equal(0, code);
        Assert.Equal(lines.Split('|'), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
