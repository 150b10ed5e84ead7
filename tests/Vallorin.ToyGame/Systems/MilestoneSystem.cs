namespace Vallorin.ToyGame;

/// <summary>Announces the population every ten ticks, on verified frames only.</summary>
public sealed class MilestoneSystem : SystemMainThread<Frame>
{
    public const int Interval = 10;

    public override void Update(Frame frame)
    {
        if (frame.Number % Interval == 0)
        {
            frame.Events.Milestone(frame.Number, frame.EntityCount);
        }
    }
}
