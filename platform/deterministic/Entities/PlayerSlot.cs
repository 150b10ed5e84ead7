namespace Vallorin.Deterministic;

/// <summary>A player's slot in the match, stored as slot index plus one so that the default value means no player.</summary>
public readonly struct PlayerSlot : IEquatable<PlayerSlot>
{
    public const int MaxPlayers = 6;

    private readonly int _stored;

    private PlayerSlot(int stored) => _stored = stored;

    public static PlayerSlot None => default;

    public static PlayerSlot FromIndex(int index) => new(index + 1);

    public static PlayerSlot FromStoredValue(int stored) => new(stored);

    /// <summary>The slot index, or -1 for no player.</summary>
    public int Index => _stored - 1;

    public int StoredValue => _stored;

    public bool IsValid => _stored > 0;

    public bool Equals(PlayerSlot other) => _stored == other._stored;

    public override bool Equals(object? obj) => obj is PlayerSlot other && Equals(other);

    public override int GetHashCode() => _stored;

    public static bool operator ==(PlayerSlot a, PlayerSlot b) => a._stored == b._stored;

    public static bool operator !=(PlayerSlot a, PlayerSlot b) => a._stored != b._stored;

    public static implicit operator PlayerSlot(int index) => FromIndex(index);

    public static implicit operator int(PlayerSlot slot) => slot.Index;

    public override string ToString() => IsValid ? $"Player:{Index}" : "Player:None";
}
