using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Online;

/// <summary>
/// Turns a checksum mismatch into a report: the verified frame's state dump with the checksum history goes to
/// "desync" in the profile's data folder, where <c>vallorin dump-diff</c> compares it with another client's; and the
/// match is reported to the server, which then rates no such match. The toast stays with the match's callbacks.
/// </summary>
public sealed class DesyncReporter : Behaviour
{
    public const string Folder = "desync";

    private Engine.Engine? _engine;

    /// <summary>The room the running match plays in (its match id); null reports nothing to the server.</summary>
    public Func<string?>? currentMatchId;

    /// <summary>The files written, in order.</summary>
    public List<string> Written { get; } = [];

    protected override void Awake()
    {
        _engine = Engine.Engine.Current;
        CallbackDispatcher.Subscribe<CallbackChecksumError>(this, e =>
        {
            if (_engine is null || Engine.Engine.CurrentOrNull != _engine) return;
            OnChecksumError(e.Game, e.Tick);
        });
    }

    protected override void OnDestroy() => CallbackDispatcher.UnsubscribeAll(this);

    public void OnChecksumError(DeterministicGame game, int tick)
    {
        ArgumentNullException.ThrowIfNull(game);
        try
        {
            Written.Add(Write(Path.Combine(Application.persistentDataPath, Folder), game.Frames.Verified, game.Checksums, tick));
            Debug.Log("Desync report written to " + Written[^1]);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The desync report could not be written: " + failure.Message);
        }
        if (currentMatchId?.Invoke() is { Length: > 0 } matchId && BackendServices.Current is { Backend.IsLoggedIn: true } services)
        {
            services.Backend.ReportChecksumMismatch(matchId, tick, () => { }, error => Debug.LogError(error.GenerateErrorReport()));
        }
    }

    /// <summary>
    /// Writes the report of a mismatch on <paramref name="tick"/> into <paramref name="folder"/>: one file named by the
    /// tick of the mismatch and of the frame, written whole or not at all. Answers its path.
    /// </summary>
    public static string Write(string folder, FrameBase verified, IReadOnlyList<ChecksumRecord> checksums, int tick)
    {
        ArgumentNullException.ThrowIfNull(verified);
        Directory.CreateDirectory(folder);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, FormattableString.Invariant($"{stamp}-mismatch-{tick}-frame-{verified.Number}.txt"));
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, verified.DumpState(checksums));
        File.Move(temporary, path, overwrite: true);
        return path;
    }
}
