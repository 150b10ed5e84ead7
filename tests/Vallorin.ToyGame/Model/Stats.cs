namespace Vallorin.ToyGame;

/// <summary>A follower's record: its level, power and the damage it took, newest last.</summary>
[Record]
public partial struct Stats
{
    public int Level;
    public HeapList<int> History;
    public Fixed Power;
}
