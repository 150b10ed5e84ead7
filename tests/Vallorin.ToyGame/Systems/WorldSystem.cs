/*
 * Creates WorldState at init, with the heap list and dictionary that ScoreSystem later resolves,
 * and adds DeltaTime to the global clock each update.
 */
namespace Vallorin.ToyGame;

/// <summary>Owns the world singleton and the match clock.</summary>
public sealed unsafe class WorldSystem : SystemMainThread<Frame>
{
    public override void OnInit(Frame frame)
        => frame.SetSingleton(new WorldState
        {
            Recent = frame.Heap.AllocateList<EntityHandle>(8),
            CountsBySide = frame.Heap.AllocateDictionary<int, int>(4),
        });

    public override void Update(Frame frame) => frame.Global->Time += frame.DeltaTime;
}
