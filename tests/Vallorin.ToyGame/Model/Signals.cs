namespace Vallorin.ToyGame;

[Signal]
public partial interface ISignalOnSpawned
{
    void OnSpawned(Frame f, EntityHandle entity, Side side);
}

/// <summary>A hit; the stats are the victim's, passed by value.</summary>
[Signal]
public partial interface ISignalOnDamaged
{
    void OnDamaged(Frame f, EntityHandle entity, int amount, Stats stats);
}
