using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Vallorin.Server.Cli;

/// <summary><c>vallorin server</c>: runs the server until interrupted, or hands <c>admin</c> to the operators' commands.</summary>
public static class ServerCommand
{
    public const string Name = "server";

    public static readonly string Usage =
        "usage: vallorin server [--data DIR] [--port N] [--bind ADDR] [--database postgresql://USER:PASSWORD@HOST:PORT/DB] [--content DIR]\n" +
        AdminCommand.Usage;

    /// <summary>Runs the command; <paramref name="defaultDataFolder"/> is where the game keeps the default profile's data.</summary>
    public static int Run(string[] args, string defaultDataFolder)
    {
        if (args.Length > 0 && args[0] == AdminCommand.Name) return AdminCommand.Run(args[1..], defaultDataFolder);
        if (!TryParse(args, defaultDataFolder, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(Usage);
            return 2;
        }
        return Serve(options).GetAwaiter().GetResult();
    }

    private static async Task<int> Serve(ServerOptions options)
    {
        ServerHost host;
        try
        {
            host = await ServerHost.StartAsync(options);
        }
        catch (Exception failure) when (failure is FormatException or IOException or System.Data.Common.DbException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Console.Error.WriteLine($"vallorin server: could not start: {failure.Message}");
            return 1;
        }
        var stop = new TaskCompletionSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => { signal.Cancel = true; stop.TrySetResult(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.TrySetResult(); });
        // Standard output carries only this line, so a script or a test can read the address the server took.
        Console.Out.WriteLine($"listening on {host.Address}");
        Console.Out.Flush();
        await stop.Task;
        await host.DisposeAsync();
        return 0;
    }

    /// <summary>Reads the options; false with a message naming the option at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, string defaultDataFolder, out ServerOptions options, out string? error)
    {
        string data = defaultDataFolder, bind = "127.0.0.1";
        string? database = null;
        var content = Content.ContentFolder.Find();
        var port = ServerOptions.DefaultPort;
        options = new ServerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--data" when value != null:
                    data = value;
                    break;
                case "--port" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                    break;
                case "--bind" when value != null && (value == "localhost" || System.Net.IPAddress.TryParse(value, out _)):
                    bind = value;
                    break;
                case "--database" when value != null && Storage.DatabaseUrl.IsPostgres(value):
                    database = value;
                    break;
                case "--content" when value != null && Directory.Exists(value):
                    content = value;
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return false;
            }
            i++;
        }
        options = new ServerOptions
        {
            DataFolder = data,
            Port = port,
            BindAddress = bind,
            DatabaseUrl = database,
            ContentRoot = content,
            Logging = ConsoleLog,
        };
        return true;
    }

    /// <summary>One line per entry on standard error; the framework's own chatter only when it warns.</summary>
    private static void ConsoleLog(ILoggingBuilder logging)
    {
        logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
            console.ColorBehavior = LoggerColorBehavior.Disabled;
        });
        logging.Services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        logging.AddFilter("Microsoft", LogLevel.Warning);
        logging.SetMinimumLevel(LogLevel.Information);
    }
}
