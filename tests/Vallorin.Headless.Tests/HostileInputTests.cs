/*
 * Feeds the runner bad match files, bad snapshot paths and a failing output writer, and checks the
 * exit code, the message and that nothing was printed. Cases name a kind of input, and the test
 * turns that name into a path: a folder, a device, a huge file or an endless pipe. Files are made
 * in a temp folder that Dispose removes. Size checks matter most with the device and the pipe,
 * which have no end: a reader that tried to take in everything would hang the test.
 */
using System.IO.Pipes;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Headless.Tests;

/// <summary>What a careless or hostile user can hand the runner: each is a clear error with exit 2, never a crash or a hang.</summary>
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and the
    /// fixed file names used below cannot collide.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vallorin-hostile-");

    public void Dispose() => _folder.Delete(recursive: true);

    private const string Valid =
        "{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/valley\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\" }";

    /// <summary>
    /// AIM is a slot for two numbers. The replacement respects case, so the key "Aim" beside it
    /// stays as it is.
    /// </summary>
    private const string Aim = Valid + ", \"Script\": [ { \"Tick\": 3, \"Player\": 0, \"Input\": { \"Aim\": [ AIM ] } } ] }";

    /// <summary>
    /// LONG becomes 70,000 letters x, one byte each in UTF-8, which is past the 65,535 bytes the
    /// message allows. The null cases show that a key that is present without a value counts as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(Valid + ", \"Ticks\": 5, \"Ticks\": 6 }", "Ticks", "appears twice")]
    [InlineData("{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/valley\", \"Map\": \"maps/valley\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\" } }", "RuntimeConfig.Map", "appears twice")]
    [InlineData("{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": null, \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\" } }", "RuntimeConfig.Map", "is required")]
    [InlineData("{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/valley\", \"SimulationConfig\": null, \"GameType\": \"gametypes/standard\" } }", "RuntimeConfig.SimulationConfig", "is required")]
    [InlineData("{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/valley\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": null } }", "RuntimeConfig.GameType", "is required")]
    [InlineData("{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/valley\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\", \"RoomName\": \"LONG\" } }", "RuntimeConfig.RoomName", "holds at most 65535 UTF-8 bytes")]
    [InlineData(Valid + ", \"Players\": [ { \"Join\": 1, \"Record\": { \"BackendId\": \"LONG\" } } ] }", "Players[0].Record.BackendId", "holds at most 65535 UTF-8 bytes")]
    [InlineData(Aim, "Script[0].Input.Aim", "from -1 to 1")]
    public void AMatchFileFaultNamesItsField(string json, string field, string reason)
    {
        json = json.Replace("{CONTENT}", TestContent.Root.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal)
            .Replace("LONG", new string('x', 70_000), StringComparison.Ordinal);
        var file = Path.Combine(_folder.FullName, "match.json");

        // A case with the AIM slot runs three times: the first number too large, the second too
        // small, and both huge. The other cases run once with an empty string, since they have no
        // slot to fill.
        foreach (var aim in json.Contains("AIM", StringComparison.Ordinal) ? ["1.5, 0", "0, -2", "1000000000000, 1000000000000"] : new[] { "" })
        {
            File.WriteAllText(file, json.Replace("AIM", aim, StringComparison.Ordinal));
            var (code, lines, error) = Sim([file]);

            Assert.Equal(HeadlessCli.ExitUsage, code);
            Assert.Empty(lines);
            // The prefix is matched up to the colon after the field, so a message that names a
            // parent or a deeper field does not pass.
            Assert.StartsWith($"match file error: {file}: field '{field}': ", error);
            Assert.Contains(reason, error);
        }
    }

    [Theory]
    [InlineData("nul", "holds a NUL character")]
    [InlineData("folder", "is a folder")]
    [InlineData("zero", "is larger than")]
    [InlineData("sparse", "is larger than")]
    [InlineData("big", "is larger than")]
    [InlineData("pipe", "is larger than")]
    public void AMatchFileThatIsNoFileOrTooLargeIsRefusedAtOnce(string kind, string reason)
    {
        // The pipe and its writer task exist just for this kind. For the others the variable is
        // null, which a using declaration accepts.
        using var pipe = kind == "pipe" ? Flood() : null;
        // The big file is 5,000,000 spaces and then {}, 5,000,002 bytes of well-formed JSON, so
        // its size is what must be refused. The pipe is opened through this process's own
        // descriptor table, which gives an open pipe a path like any file.
        var file = kind switch
        {
            "nul" => Path.Combine(_folder.FullName, "a\0b.json"),
            "folder" => _folder.FullName,
            "zero" => "/dev/zero",
            "sparse" => Sparse(1_500_000_000),
            "big" => Written(new string(' ', 5_000_000) + "{}"),
            _ => $"/proc/self/fd/{pipe!.GetClientHandleAsString()}",
        };
        // /dev/zero and /proc/self/fd are Linux paths, so elsewhere these two kinds pass without a
        // check.
        if (!OperatingSystem.IsLinux() && kind is "zero" or "pipe")
        {
            return;
        }

        var (code, lines, error) = Sim([file]);
        // Closes the reading end held in this process. It must come after the run, since the path
        // above leads through this handle; after it, the writer's next write fails and its task
        // ends.
        pipe?.DisposeLocalCopyOfClientHandle();

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Empty(lines);
        Assert.StartsWith("match file error: ", error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("", "--from-snapshot needs a file")]
    [InlineData("nul", "holds a NUL character")]
    [InlineData("folder", "is a folder")]
    [InlineData("zero", "is larger than any match snapshot")]
    [InlineData("sparse", "is larger than any match snapshot")]
    public void ASnapshotFileThatIsNoFileOrTooLargeIsRefusedAtOnce(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux() && kind == "zero")
        {
            return;
        }
        // The empty kind falls to the last arm and yields an empty file name.
        var file = kind switch
        {
            "nul" => Path.Combine(_folder.FullName, "a\0b.snapshot"),
            "folder" => _folder.FullName,
            "zero" => "/dev/zero",
            "sparse" => Sparse(1_500_000_000),
            _ => "",
        };

        // The option is followed by an argument even when that argument is empty, so this differs
        // from a command line that stops after --from-snapshot.
        var (code, lines, error) = Sim([Path.Combine(TestContent.Matches, "resign.json"), "--from-snapshot", file]);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Empty(lines);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("", "--save-snapshot needs a tick of 1 or more and a file")]
    [InlineData("nul", "holds a NUL character")]
    [InlineData("folder", "is a folder")]
    public void ASnapshotTargetThatIsNoFileIsRefusedBeforeTheRun(string kind, string reason)
    {
        var file = kind switch
        {
            "nul" => Path.Combine(_folder.FullName, "a\0b.snapshot"),
            "folder" => _folder.FullName,
            _ => "",
        };

        // Tick 10 lies within the 20 ticks asked for, so the target is the one thing wrong with
        // these arguments. A run that had begun would have printed at least its closing line,
        // which is why empty output shows the refusal came first.
        var (code, lines, error) = Sim([Path.Combine(TestContent.Matches, "resign.json"), "--ticks", "20", "--save-snapshot", "10", file]);

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Empty(lines);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AFaultOfItsOwnIsAnInternalErrorWithItsOwnExitCode()
    {
        var error = new StringWriter();

        // The arguments are good and the failure comes from the writer, so the runner must not
        // blame the user with the usage exit code. The error writer still works and receives the
        // message.
        var code = HeadlessCli.Run([Path.Combine(TestContent.Matches, "resign.json"), "--ticks", "5"], new BrokenWriter(), error);

        Assert.Equal(HeadlessCli.ExitInternalError, code);
        Assert.StartsWith("internal error: ", error.ToString());
        Assert.Contains("the writer broke", error.ToString());
    }

    private string Sparse(long length)
    {
        var file = Path.Combine(_folder.FullName, "sparse");
        using var stream = new FileStream(file, FileMode.Create);
        // Sets the length without writing any data, so a file system with sparse files gives 1.5
        // billion bytes of length at almost no cost in time or disk.
        stream.SetLength(length);
        return file;
    }

    private string Written(string text)
    {
        var file = Path.Combine(_folder.FullName, "written.json");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>A pipe whose writer never stops: only a reader that stops by itself comes back.</summary>
    private static AnonymousPipeServerStream Flood()
    {
        // No child process is involved: the reader is in this same process and opens the client
        // handle by path, so the handle need not be inheritable.
        var pipe = new AnonymousPipeServerStream(PipeDirection.Out, HandleInheritability.None);
        var chunk = new byte[1 << 16];
        // Spaces may stand before any JSON value, so the content alone gives a reader no reason to
        // stop.
        chunk.AsSpan().Fill((byte)' ');
        // A write blocks once the pipe is full and waits for a reader, so the loop needs a thread
        // of its own. On the test's thread it would block before the runner was ever called.
        _ = Task.Run(() =>
        {
            try
            {
                while (true)
                {
                    pipe.Write(chunk);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The reader has gone, or the test disposed the pipe.
            }
        });
        return pipe;
    }

    private static (int Code, string[] Lines, string Error) Sim(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessCli.Run(args, output, error);
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>
    /// Fails with a known text at the first line printed through this overload, so the test can
    /// find the same text in the error output.
    /// </summary>
    private sealed class BrokenWriter : StringWriter
    {
        public override void WriteLine(string? value) => throw new InvalidOperationException("the writer broke");
    }
}
