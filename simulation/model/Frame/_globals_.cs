using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The six player input slots of the global block.</summary>
[InlineArray(Input.MAX_COUNT)]
public struct InputSlots
{
    private Input _element0;
}

/// <summary>
/// Every piece of match state that is not a component, copied byte for byte with the frame. The field order is
/// the layout and serialization order and part of the snapshot and checksum formats.
/// </summary>
[Record]
[StructLayout(LayoutKind.Sequential, Size = SIZE)]
public partial struct _globals_
{
    public const int SIZE = 2408;

    public const int ALIGNMENT = 8;

    /// <summary>The countdown second last announced.</summary>
    public int LastSecondCountdownEventSent;

    public StateBool HasAllPlayersJoined;

    public StateBool HasAllPlayersReady;

    public StateBool HasGameStarted;

    /// <summary>The start failed on a join or load time-out.</summary>
    public StateBool HasPlayerFailedToJoin;

    /// <summary>The ambushed side survived the ambush time.</summary>
    public StateBool IsAmbushOver;

    public StateBool IsGameOver;

    public AssetRefBattleMap Map;

    /// <summary>Nothing writes it; it keeps its place (and 0) in copies, snapshots and checksums.</summary>
    public BitSet6 PlayerLastConnectionState;

    /// <summary>The entity carrying the left side's TeamSide.</summary>
    public EntityHandle LeftSide;

    /// <summary>The entity carrying the right side's TeamSide.</summary>
    public EntityHandle RightSide;

    /// <summary>Seconds per tick; 0 after game over, which stops every rule that advances by it.</summary>
    public Fixed DeltaTime;

    /// <summary>X of the right team minus x of the left team.</summary>
    public Fixed MapWidth;

    public Fixed SecondsThatAllPlayersHaveBeenJoined;

    public Fixed SecondsThatAllPlayersHaveBeenLoaded;

    /// <summary>Match seconds; 0 until the game has started.</summary>
    public Fixed Time;

    /// <summary>The navigation-region mask; no navigation runs, so it stays clear.</summary>
    public ulong NavMeshRegions;

    public RngSession RngSession;

    // The name is spelled so in every format that names it.
    public GameOverState GameOverState;

    public FrameMetaData FrameMetaData;

    public GameFeatures GameFeatures;

    /// <summary>Enabled bit of each system, by runtime index.</summary>
    public BitSet1024 Systems;

    /// <summary>The current input of player slots 0 to 5.</summary>
    public InputSlots _input_;

    public PhysicsSettings PhysicsSettings;
}
