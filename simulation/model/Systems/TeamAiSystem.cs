using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class TeamAiSystem : SystemMainThreadFilter<Frame, Team, UnitSpawner, TeamAi, Formations>
{
    public override void Update(Frame f, EntityHandle entity, Team* team, UnitSpawner* unitSpawner, TeamAi* teamAi, Formations* formations)
    {
    }
}
