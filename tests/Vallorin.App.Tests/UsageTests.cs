/*
 * Calls Main in-process with --help, checking its exit code and the usage text it prints.
 */
namespace Vallorin.App.Tests;

public class UsageTests
{
    [Fact]
    public void HelpPrintsUsageAndSucceeds()
    {
        var previous = Console.Out;
        using var writer = new StringWriter();
        Console.SetOut(writer);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            // Console.Out is process-wide, so it is restored even when the assertion throws.
            Console.SetOut(previous);
        }
        Assert.Contains("vallorin sim MATCH.json", writer.ToString());
    }
}
