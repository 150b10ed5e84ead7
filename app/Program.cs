namespace Vallorin.App;

public static class Program
{
    public const string Usage =
        "usage: vallorin [--profile NAME]\n" +
        "       vallorin sim MATCH.json [--ticks N] [--checksum-every N] [--events]\n" +
        "       vallorin server\n";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
        {
            Console.Out.Write(Usage);
            return 0;
        }
        // The window and the match runner are not built yet: say what the program will take.
        Console.Out.Write(Usage);
        return args.Length == 0 ? 0 : 2;
    }
}
