using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>The ambushed side wins once it has survived the level's time; near the end the ambushers give up.</summary>
public sealed unsafe class AmbushWinConditionSystem : SystemMainThread<Frame>
{
    private static readonly Fixed GiveUpSeconds = 5;

    public override void Update(Frame f)
    {
        var globals = f.Global;
        var ambush = globals->GameFeatures.AmbushWinCondition;
        if (globals->IsGameOver || !ambush.IsAmbush)
        {
            return;
        }
        if (ambush.TimeToSurviveFor < globals->Time)
        {
            f.Signals.SideWon(ambush.SideThatIsBeingAmbushed);
        }
        globals->IsAmbushOver = ambush.IsAmbush && globals->Time > ambush.TimeToSurviveFor - GiveUpSeconds;
    }
}
