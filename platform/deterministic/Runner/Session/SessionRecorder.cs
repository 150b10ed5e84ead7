/*
 * Collects a session's verified inputs and checksums and packs the inputs into a replay record on
 * request. RecordInput either lengthens the last run of equal ticks or copies the players' input
 * into a new entry, and ToReplay hands over the runs gathered so far. The flags are fixed at
 * construction: without the matching flag the recording methods do nothing, and ToReplay throws
 * without the input flag.
 */
namespace Vallorin.Deterministic;

/// <summary>Keeps what the recording flags ask for: each verified tick's input, and the checksums computed.</summary>
internal sealed class SessionRecorder
{
    private readonly InputHistory _history = new();
    private readonly List<ChecksumRecord> _checksums = [];
    private readonly int _playerCount;

    public SessionRecorder(RecordingFlags flags, int playerCount)
    {
        Flags = flags;
        _playerCount = playerCount;
    }

    public RecordingFlags Flags { get; }

    public bool RecordsInput => (Flags & RecordingFlags.Input) != 0;

    public bool RecordsChecksums => (Flags & RecordingFlags.Checksums) != 0;

    public IReadOnlyList<ChecksumRecord> Checksums => _checksums;

    public int RecordedTicks => _history.Count;

    public void RecordInput(TickInputSet set)
    {
        if (!RecordsInput)
        {
            return;
        }
        // An idle tick, the same as the one before, only lengthens that tick's run.
        if (_history.Runs.Count > 0 && _history.Runs[^1] is var last && last.Tick + last.Count == set.Tick && SameAsRun(last, set))
        {
            // A run from tick 10 with count 3 covers 10 to 12, so tick 13 can join it. The inputs
            // are shared with the run, and their own Tick stays that of its first tick.
            _history.Add(new ReplayTick { Tick = set.Tick, Inputs = last.Inputs });
            return;
        }
        var inputs = new ReplayPlayerInput[_playerCount];
        for (var p = 0; p < _playerCount; p++)
        {
            // The data is copied below because the session reuses its input set for later ticks.
            var record = set.Players[p];
            inputs[p] = new ReplayPlayerInput
            {
                Tick = set.Tick,
                PlayerIndex = p,
                DataArray = record.Data.ToArray(),
                DataLength = record.DataLength,
                Rpc = record.Rpc,
                Flags = record.Flags,
            };
        }
        _history.Add(new ReplayTick { Tick = set.Tick, Inputs = inputs });
    }

    private bool SameAsRun(ReplayTick run, TickInputSet set)
    {
        for (var p = 0; p < _playerCount; p++)
        {
            var input = run.Inputs[p];
            var record = set.Players[p];
            // A command or player data on either side ends the run, since repeating that entry
            // would play it again on each tick of the run.
            if (record.Rpc is not null || input.Rpc is not null || record.Flags != input.Flags
                || !record.Data.SequenceEqual(input.DataArray.AsSpan(0, input.DataLength)))
            {
                return false;
            }
        }
        return true;
    }

    public void RecordChecksum(int tick, ulong checksum)
    {
        if (RecordsChecksums)
        {
            _checksums.Add(new ChecksumRecord(tick, checksum));
        }
    }

    public ReplayRecord ToReplay(byte[] runtimeConfig, DeterministicConfig config, int initialFrame, byte[]? initialFrameData)
    {
        if (!RecordsInput)
        {
            throw new InvalidOperationException("This session does not record input, so it has no replay; start it with RecordingFlags.Input.");
        }
        // Length is the tick count at the time of the call, so a replay taken mid-game ends at the
        // last tick recorded by then.
        return new ReplayRecord
        {
            RuntimeConfig = runtimeConfig,
            DeterministicConfig = config,
            InputHistory = new InputHistory(_history.Runs),
            Length = _history.Count,
            InitialFrame = initialFrame,
            InitialFrameData = initialFrameData,
        };
    }
}
