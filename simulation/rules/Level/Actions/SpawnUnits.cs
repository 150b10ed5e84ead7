using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Spawns cards for a team, optionally more as the match goes on; the first unit carries the label.</summary>
public sealed unsafe class SpawnUnits : EventActionType
{
    public Side Side;
    public int TeamIndex;
    public SpawnUnitEntry[] Units = [];
    public bool SpawnAtPosition;
    public FixedVector2 SpawnPosition;
    public bool ShouldScaleWithTime;
    public Fixed ScaleEndTime = 400;
    public FixedCurve ScaleCurve = new();
    public bool AlwaysAttacks;
    public bool AddRandomnessToSpawnPosition;
    public bool NoGeneralRespawn;
    public string Label = "";

    public override void Execute(Frame f)
    {
        var team = LevelSystem.GetTeamFromIndex(f, Side, TeamIndex);
        var label = LevelSystem.GetLabelIndex(f, Label);
        var first = true;
        foreach (var card in UnitsToSpawn(f.Global->Time))
        {
            f.Signals.SpawnUnit(team, card, new SpawnUnitRequest
            {
                LabelIndex = first ? label : 0,
                AlwaysAttacks = AlwaysAttacks,
                ApplyLevelCustomization = true,
                ApplyRandomnessToSpawnPosition = !SpawnAtPosition || AddRandomnessToSpawnPosition,
                NoGeneralRespawn = NoGeneralRespawn,
                SpawnAtTeamBase = !SpawnAtPosition,
                Position = new FixedVector3(SpawnPosition.X, Fixed.Zero, SpawnPosition.Y),
            });
            first = false;
        }
    }

    /// <summary>Each entry's cards <c>Number × scale</c> times, entry by entry; scale is the curve at the time share, rounded half up.</summary>
    public List<AssetRefSlottableSpec> UnitsToSpawn(Fixed now)
    {
        var cards = new List<AssetRefSlottableSpec>();
        var scale = ShouldScaleWithTime ? RoundHalfUp(ScaleEndTime == Fixed.Zero ? Fixed.Zero : ScaleCurve.Evaluate(now / ScaleEndTime)) : 1;
        foreach (var entry in Units)
        {
            // The load caps the listed count; a time-scaled one is capped here, so no curve floods the map.
            for (var i = 0; i < entry.Number * scale && cards.Count < LevelTraps.MaxUnitsPerAction; i++)
            {
                cards.Add(entry.AssetRefSlottableSpec);
            }
        }
        return cards;
    }

    private static int RoundHalfUp(Fixed value) => (int)(value.RawValue >> 16) + ((value.RawValue & 0x8000) != 0 ? 1 : 0);
}
