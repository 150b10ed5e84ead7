using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The tesla coil is cast on a capture tower that the caster's side holds with full control.</summary>
public unsafe partial class TeslaCoilSpellSpec
{
    public const string NotHoldingMessage = "You must be holding the Center Tower to cast Tesla Coil";
    public const string NotCapturedMessage = "You must have full control of Center Tower to cast Tesla Coil";
    public const string ActivatedMessage = "Unable to cast, Tower is currently activated.";

    /// <summary>Allowed when a tower of the team's side is captured and idle; the position is not used.</summary>
    public override bool CanCast(Frame f, EntityHandle team, FixedVector2 position, out string message)
    {
        message = NotHoldingMessage;
        if (!f.TryGet<Team>(team, out var t))
        {
            return false;
        }
        var busy = false;
        var towers = f.Filter<CapturePoint>();
        while (towers.NextUnsafe(out _, out var tower))
        {
            if (tower->SideThatIsHolding != t.Side)
            {
                continue;
            }
            if (tower->IsCaptured && !tower->IsActivated)
            {
                message = "";
                return true;
            }
            if (tower->IsCaptured)
            {
                busy = true;
            }
            else
            {
                message = NotCapturedMessage;
            }
        }
        if (busy)
        {
            message = ActivatedMessage;
        }
        return false;
    }

    /// <summary>Activates the first captured, idle tower of the team's side; with none nothing happens.</summary>
    public override void Cast(Frame f, EntityHandle team, FixedVector2 position)
    {
        if (!f.TryGet<Team>(team, out var t))
        {
            return;
        }
        var towers = f.Filter<CapturePoint>();
        while (towers.NextUnsafe(out var entity, out var tower))
        {
            if (tower->SideThatIsHolding == t.Side && tower->IsCaptured && !tower->IsActivated)
            {
                CreateTeslaCoil(f, team, entity);
                return;
            }
        }
    }

    /// <summary>Puts a coil with its own copy of the damage effects on <paramref name="tower"/> and marks the tower activated.</summary>
    public void CreateTeslaCoil(Frame f, EntityHandle team, EntityHandle tower)
    {
        var effects = f.Heap.AllocateList<AssetRefEffectSpec>(8);
        var list = f.Heap.Resolve(effects);
        foreach (var effect in DamageEffects)
        {
            list.Add(effect);
        }
        f.Set(tower, new TeslaCoil
        {
            DamageEffects = effects,
            HasSentChargeEffectForNextShot = false,
            TeslaCoilSpellSpec = new AssetRefTeslaCoilSpellSpec(Guid),
            TeamEntityRef = team,
            TimeRemaining = SpellLengthInSeconds,
            TimeUntilNextShot = TimeBetweenShots + AdditionalTimeBeforeFirstShot,
        });
        if (f.TryGetPointer<CapturePoint>(tower, out var point))
        {
            point->IsActivated = true;
        }
    }
}
