using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>When a researched capture-point bonus fires: at once on first holding, then at most once per interval.</summary>
public unsafe partial class CapturePointBonusSpec
{
    /// <summary>What the bonus does; the plain bonus does nothing.</summary>
    public virtual void Activate(Frame f, EntityHandle point, EntityHandle bonus, EntityHandle team)
    {
    }

    public void Update(Frame f, EntityHandle point, CapturePointBonusEffect effect, EntityHandle bonus, EntityHandle team)
    {
        var now = f.Global->Time;
        if (effect.LastActivationTime != Fixed.Zero && now - effect.LastActivationTime <= SecondsBetweenActivations)
        {
            return;
        }
        if (!CanActivate(f, point, bonus))
        {
            return;
        }
        Activate(f, point, bonus, team);
        if (f.Has<CapturePointBonusEffect>(bonus))
        {
            f.Set(bonus, new CapturePointBonusEffect { CapturePointBonusSpec = effect.CapturePointBonusSpec, LastActivationTime = now });
        }
    }

    public virtual bool CanActivate(Frame f, EntityHandle point, EntityHandle bonus) => true;
}
