using System.Globalization;
using System.Text;
using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Autoplay;

public enum AutoplayStepKind
{
    Click,
    ClickUnit,
    Press,
    Release,
    Key,
    Raise,
    Wait,
    WaitScene,
    WaitEvent,
    WaitText,
    Screenshot,
    AcceptNotices,
    Queue,
    WaitMatch,
    Drag,
    Wheel,
    CameraX,
    OnlineRoom,
    WaitTick,
}

/// <summary>
/// One step of a script: its line number and text as written, what it does, its argument (a name, a text, a file),
/// and its seconds: the length of a plain wait, the timeout of a step that waits for something.
/// </summary>
public sealed record AutoplayStep(int Line, string Text, AutoplayStepKind Kind, string Argument, double Seconds)
{
    /// <summary>The key of a key step.</summary>
    public KeyCode Key { get; init; }

    /// <summary>The pointer's offset in screen pixels of a drag step (y up), or the notches of a wheel step.</summary>
    public System.Numerics.Vector2 Offset { get; init; }
    /// <summary>The players an online-room step starts its match with.</summary>
    public int Count { get; init; }

    /// <summary>The event type of a wait-event step.</summary>
    public Type? EventType { get; init; }

    public override string ToString() => $"line {Line}: {Text}";
}

/// <summary>A script that cannot run, refused before any of it runs; the message names the line.</summary>
public sealed class AutoplayScriptException(string message) : Exception(message);

/// <summary>
/// A parsed autoplay script: one step a line, "#" starting a comment, blank lines skipped. Words are separated by
/// spaces; a word in double quotes may hold spaces (\" and \\ escape inside it). The steps and their defaults:
/// <code>
/// click NAME [TIMEOUT]        the active, interactable button or selectable named NAME (5 s)
/// click-unit CARD [TIMEOUT]   a unit of the local team built from CARD (an asset path such as cards/miner) that
///                             shows on the battlefield; "enemy:CARD" for one of another team (5 s)
/// press NAME [TIMEOUT]        pointer 0 down on the button NAME and held there, for a hold (5 s)
/// release                     pointer 0 up where it is (over a still-held element, that clicks it)
/// key KEY                     a key press (a key name such as Escape, Return, Space, A, F1)
/// raise CHANNEL [TIMEOUT]     the channel asset without payload named CHANNEL (5 s)
/// wait SECONDS                engine-clock seconds, 0 or more
/// wait-scene NAME [TIMEOUT]   a scene of that name loaded and activated, not being unloaded (30 s)
/// wait-event EVENT [TIMEOUT]  a simulation event of the default match runner's game (120 s)
/// wait-text TEXT             an active, visible text element containing TEXT, the rest of the line (30 s)
/// wait-text "TEXT" [TIMEOUT]  the same, with a timeout
/// screenshot FILE             a PNG of the next frame (skipped, and said so, on the headless backend)
/// accept-notices [TIMEOUT]    from here on, answer each one-time notice (privacy, beta) as a player who agrees
///                             would, whenever one shows, and wait until none is still to come (30 s): a fresh
///                             profile then plays like a used one
/// queue NAME [TIMEOUT]        enters the matchmaking queue of that name once logged in and connected (30 s)
/// wait-match [TIMEOUT]        the match the queue finds; prints its room and map (120 s)
/// drag NAME DX DY [SECONDS]   pointer 0 down on the middle of the active element NAME, moved DX, DY pixels (y up)
///                             within a quarter second and held there, released after SECONDS (0.5 s)
/// wheel NOTCHES               the mouse wheel turned at the middle of the screen (positive: up)
/// camera-x                    notes the main camera's x and orthographic size on the step's line, " x=12.34 size=11.00"
/// online-room NAME PLAYERS [TIMEOUT]  joins or creates the online room NAME; once PLAYERS members are in, its master
///                             starts the match with them, and the step ends when this client's runner has started (120 s)
/// wait-tick TICK [TIMEOUT]    the default match runner has verified tick TICK (3600 s)
/// </code>
/// The online steps time out in wall-clock seconds, since the network keeps real time and a headless engine's clock
/// does not.
/// </summary>
public sealed class AutoplayScript
{
    public const double ClickTimeout = 5;
    public const double RaiseTimeout = 5;
    public const double SceneTimeout = 30;
    public const double EventTimeout = 120;
    public const double TextTimeout = 30;
    public const double NoticeTimeout = 30;
    public const double QueueTimeout = 30;
    public const double MatchTimeout = 120;
    public const double DragSeconds = 0.5;

    /// <summary>A drag reaches its offset within this time, as a hand would, so the controls see it move.</summary>
    public const double DragRampSeconds = 0.25;

    /// <summary>The largest drag offset or wheel turn: beyond any screen.</summary>
    public const double MaxPixels = 10_000;

    /// <summary>The longest wait or timeout taken: a day, so that a typing slip does not hang a run for ever.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>Scripts are short; anything larger is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly Lazy<Dictionary<string, Type>> SimulationEvents = new(() =>
        typeof(Simulation.Frame).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(EventBase)) && !t.IsAbstract)
            .ToDictionary(t => t.Name, StringComparer.Ordinal));

    private AutoplayScript(string source, IReadOnlyList<AutoplayStep> steps)
    {
        Source = source;
        Steps = steps;
    }

    /// <summary>Where the script came from (its file), for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<AutoplayStep> Steps { get; }

    /// <summary>Reads and parses a script file; an unreadable, oversized or malformed one throws <see cref="AutoplayScriptException"/>.</summary>
    public static AutoplayScript ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new AutoplayScriptException($"{path}: no such file");
            if (info.Length > MaxFileBytes) throw new AutoplayScriptException($"{path}: {info.Length} bytes, over the {MaxFileBytes}-byte limit of a script");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
            var buffer = new byte[MaxFileBytes + 1];
            var length = 0;
            int read;
            // Read to the cap, not to the reported length: a pipe or a device reports none.
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > MaxFileBytes) throw new AutoplayScriptException($"{path}: over the {MaxFileBytes}-byte limit of a script");
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new AutoplayScriptException($"{path}: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses a whole script; the first malformed line throws, naming its number.</summary>
    public static AutoplayScript Parse(string text, string source = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<AutoplayStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var number = i + 1;
            List<string> words;
            List<bool> quoted;
            try
            {
                (words, quoted) = Words(line);
            }
            catch (AutoplayScriptException e)
            {
                throw Malformed(source, number, line, e.Message);
            }
            if (words.Count == 0) continue;
            steps.Add(ParseStep(source, number, line.Trim(), words, quoted));
        }
        return new AutoplayScript(source, steps);
    }

    private static AutoplayStep ParseStep(string source, int line, string text, List<string> words, List<bool> quoted)
    {
        var verb = words[0];
        AutoplayStep Step(AutoplayStepKind kind, string argument, double seconds) => new(line, text, kind, argument, seconds);
        AutoplayScriptException Bad(string why) => Malformed(source, line, text, why);

        string Argument(string what)
        {
            if (words.Count < 2) throw Bad($"{verb} needs {what}");
            if (words[1].Length == 0) throw Bad($"{verb} needs {what}, not an empty word");
            return words[1];
        }

        double Timeout(double fallback)
        {
            if (words.Count > 3) throw Bad($"unexpected '{words[3]}' after the timeout");
            if (words.Count < 3) return fallback;
            var seconds = Seconds(words[2], "timeout", Bad);
            if (seconds <= 0) throw Bad($"the timeout must be above 0 seconds, not '{words[2]}'");
            return seconds;
        }

        void NothingAfter(int count)
        {
            if (words.Count > count) throw Bad($"unexpected '{words[count]}'");
        }

        switch (verb)
        {
            case "click":
                return Step(AutoplayStepKind.Click, Argument("the name of a button"), Timeout(ClickTimeout));
            case "click-unit":
                return Step(AutoplayStepKind.ClickUnit, Argument("a card's asset path"), Timeout(ClickTimeout));
            case "press":
                return Step(AutoplayStepKind.Press, Argument("the name of a button"), Timeout(ClickTimeout));
            case "release":
                NothingAfter(1);
                return Step(AutoplayStepKind.Release, "", 0);
            case "key":
                var name = Argument("a key name");
                NothingAfter(2);
                // Enum parsing takes numbers too; a key is named.
                if (!char.IsAsciiLetter(name[0]) || !Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) || key == KeyCode.None)
                {
                    throw Bad($"unknown key '{name}'");
                }
                return Step(AutoplayStepKind.Key, name, 0) with { Key = key };
            case "raise":
                return Step(AutoplayStepKind.Raise, Argument("the name of a channel"), Timeout(RaiseTimeout));
            case "wait":
                var length = Seconds(Argument("a number of seconds"), "number of seconds", Bad);
                NothingAfter(2);
                return Step(AutoplayStepKind.Wait, words[1], length);
            case "wait-scene":
                return Step(AutoplayStepKind.WaitScene, Argument("the name of a scene"), Timeout(SceneTimeout));
            case "wait-event":
                var eventName = Argument("the name of a simulation event");
                if (!SimulationEvents.Value.TryGetValue(eventName, out var type)) throw Bad($"unknown simulation event '{eventName}'");
                return Step(AutoplayStepKind.WaitEvent, eventName, Timeout(EventTimeout)) with { EventType = type };
            case "wait-text":
                var shown = Argument("a text");
                if (quoted[1]) return Step(AutoplayStepKind.WaitText, shown, Timeout(TextTimeout));
                // Unquoted, the rest of the line is the text, so that "wait-text Get ready" reads as it looks; a
                // timeout needs the text quoted.
                if (words.Skip(2).Any(w => w.Length == 0) || quoted.Skip(2).Any(q => q)) throw Bad("quote the whole text, or none of it");
                return Step(AutoplayStepKind.WaitText, string.Join(' ', words.Skip(1)), TextTimeout);
            case "screenshot":
                var file = Argument("a file");
                NothingAfter(2);
                return Step(AutoplayStepKind.Screenshot, file, 0);
            case "accept-notices":
                NothingAfter(2);
                if (words.Count < 2) return Step(AutoplayStepKind.AcceptNotices, "", NoticeTimeout);
                var within = Seconds(words[1], "timeout", Bad);
                if (within <= 0) throw Bad($"the timeout must be above 0 seconds, not '{words[1]}'");
                return Step(AutoplayStepKind.AcceptNotices, "", within);
            case "queue":
                return Step(AutoplayStepKind.Queue, Argument("the name of a queue"), Timeout(QueueTimeout));
            case "wait-match":
                if (words.Count > 2) throw Bad($"unexpected '{words[2]}' after the timeout");
                return Step(AutoplayStepKind.WaitMatch, "", words.Count == 2 ? Seconds(words[1], "timeout", Bad) : MatchTimeout);
            case "drag":
                var element = Argument("the name of an element");
                if (words.Count < 4) throw Bad("drag needs an offset DX DY in pixels");
                if (words.Count > 5) throw Bad($"unexpected '{words[5]}'");
                var held = words.Count == 5 ? Seconds(words[4], "number of seconds", Bad) : DragSeconds;
                return Step(AutoplayStepKind.Drag, element, Math.Max(held, DragRampSeconds)) with { Offset = new((float)Pixels(words[2], Bad), (float)Pixels(words[3], Bad)) };
            case "wheel":
                var notches = Pixels(Argument("a number of notches"), Bad);
                NothingAfter(2);
                return Step(AutoplayStepKind.Wheel, words[1], 0) with { Offset = new(0, (float)notches) };
            case "camera-x":
                NothingAfter(1);
                return Step(AutoplayStepKind.CameraX, "", 0);
            case "online-room":
                var room = Argument("a room name");
                if (words.Count < 3 || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var players) || players is < 1 or > 6)
                {
                    throw Bad("online-room needs a room name and a number of players from 1 to 6");
                }
                words.RemoveAt(2);
                return Step(AutoplayStepKind.OnlineRoom, room, Timeout(EventTimeout)) with { Count = players };
            case "wait-tick":
                var tickWord = Argument("a tick");
                if (!int.TryParse(tickWord, NumberStyles.None, CultureInfo.InvariantCulture, out var tick)) throw Bad($"'{tickWord}' is not a tick");
                return Step(AutoplayStepKind.WaitTick, tickWord, Timeout(3600)) with { Count = tick };
            default:
                throw Bad($"unknown step '{verb}'");
        }
    }

    /// <summary>A signed number of pixels or notches, digits, sign and point only, within a screen's reach.</summary>
    private static double Pixels(string word, Func<string, AutoplayScriptException> bad)
    {
        if (!word.All(c => char.IsAsciiDigit(c) || c is '.' or '-')
            || !double.TryParse(word, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
            || Math.Abs(value) > MaxPixels)
        {
            throw bad($"'{word}' is not a number from -{MaxPixels} to {MaxPixels}");
        }
        return value;
    }

    private static double Seconds(string word, string what, Func<string, AutoplayScriptException> bad)
    {
        // Digits and a point only: the number parser would also take "NaN" and "Infinity".
        if (!word.All(c => char.IsAsciiDigit(c) || c is '.' or '-')
            || !double.TryParse(word, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds))
        {
            throw bad($"'{word}' is not a {what} (quote a text that holds spaces)");
        }
        if (seconds < 0 || word.StartsWith('-')) throw bad($"the {what} must not be negative, not '{word}'");
        if (seconds > MaxSeconds) throw bad($"the {what} '{word}' is over the {MaxSeconds:0}-second limit");
        return seconds;
    }

    /// <summary>The words of a line, each with whether it was quoted: spaces separate, double quotes group, "#" at a word's start ends the line.</summary>
    private static (List<string> Words, List<bool> Quoted) Words(string line)
    {
        var words = new List<string>();
        var quoted = new List<bool>();
        var i = 0;
        while (true)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length || line[i] == '#') return (words, quoted);
            var word = new StringBuilder();
            quoted.Add(line[i] == '"');
            if (line[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= line.Length) throw new AutoplayScriptException("a quoted word is not closed");
                    var c = line[i++];
                    if (c == '"') break;
                    if (c == '\\' && i < line.Length && line[i] is '"' or '\\') c = line[i++];
                    word.Append(c);
                }
                if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new AutoplayScriptException("a quoted word must end at a space");
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    if (line[i] == '"') throw new AutoplayScriptException("a quote inside a word (quote the whole word)");
                    word.Append(line[i++]);
                }
            }
            words.Add(word.ToString());
        }
    }

    private static AutoplayScriptException Malformed(string source, int line, string text, string why) =>
        new($"{source}: line {line}: {why}: {Quote(text.Trim())}");

    private static string Quote(string text) => text.Length <= 80 ? text : text[..77] + "...";
}
