namespace Vallorin.Deterministic;

/// <summary>The session has begun stepping (once, before its first tick); <see cref="IsResync"/> when it starts by catching up.</summary>
public sealed class CallbackGameStarted(DeterministicGame game, bool isResync) : CallbackBase(game)
{
    public bool IsResync { get; } = isResync;
}

/// <summary>The session is catching up from confirmed history (late join, rejoin, spectating) by fast-forwarding.</summary>
public sealed class CallbackGameResynced(DeterministicGame game) : CallbackBase(game);

/// <summary>The runner was shut down; the game's frames are gone.</summary>
public sealed class CallbackGameDestroyed(DeterministicGame game) : CallbackBase(game);

/// <summary>The participants' checksums of verified tick <see cref="Tick"/> differ.</summary>
public sealed class CallbackChecksumError(DeterministicGame game, int tick) : CallbackBase(game)
{
    public int Tick { get; } = tick;
}

/// <summary>Once per rendered frame, after the session step.</summary>
public sealed class CallbackUpdateView(DeterministicGame game) : CallbackBase(game);
