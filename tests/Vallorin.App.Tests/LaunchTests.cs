namespace Vallorin.App.Tests;

public class LaunchTests
{
    [Theory]
    [InlineData(new string[0], "default", null, 0, false)]
    [InlineData(new[] { "--profile", "second" }, "second", null, 0, false)]
    [InlineData(new[] { "--screenshot", "out.png" }, "default", "out.png", 30, false)]
    [InlineData(new[] { "--screenshot", "out.png", "--frames", "5" }, "default", "out.png", 5, false)]
    [InlineData(new[] { "--headless", "--frames", "3" }, "default", null, 3, true)]
    public void OptionsParse(string[] args, string profile, string? screenshot, int frames, bool headless)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions(profile, screenshot, frames, headless), options);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-2")]
    [InlineData("--profile", "../../etc")]
    [InlineData("--profile")]
    [InlineData("--fullscreen")]
    public void BadOptionsAreRefused(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.NotNull(error);
    }
}

/// <summary>
/// The game run in this process: its end shuts every match runner down and it takes over the console, so it runs
/// apart from the tests that step matches of their own.
/// </summary>
[Collection(DefaultRunnerCollection.Name)]
public class InProcessLaunchTests
{
    [Fact]
    public void HeadlessRunBuildsTheFirstMenu()
    {
        var previous = Console.Out;
        using var writer = new StringWriter();
        Console.SetOut(writer);
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--profile", "headless-test"]));
        }
        finally
        {
            Console.SetOut(previous);
        }
        Assert.Contains("headless: 3 frames", writer.ToString());
    }
}
