using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Headless;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>The full-roster match drawn on the headless backend: its structures and its arrows, read against the frame they show.</summary>
public sealed class StructureAndArrowViewTests
{
    /// <summary>
    /// Statues and walls face the enemy (the right side's mirrored, the left's not); each mine shows its share of
    /// lumps by the rounding rule; while the tower moves its dust plays, the sound of its movement is on, its crack follows
    /// and its top shows the holder as the local side sees it.
    /// </summary>
    [Fact]
    public void StructuresFaceTheEnemyMinesShowTheirShareAndAMovingTowerRaisesDust()
    {
        // The right side first takes the tower from about tick 1010 to 1310.
        using var roster = new DrawnBattle(1000, match: "full-roster.json");
        using var _ = roster.Host.Engine.MakeCurrent();
        roster.Host.Step(2);
        // Wait for a frame where it moves part-way up.
        var (towerEntity, tower) = roster.Views(ViewLibrary.CapturePoint).Single();
        var capture = tower.GetComponent<CapturePointView>()!;
        Assert.True(roster.Host.StepUntil(() => roster.Predicted.Get<CapturePoint>(towerEntity) is { Movement: not CapturePointMovement.None }
            && capture.RiseRatio is > 0.01f and < 0.99f, 3000));
        var point = roster.Predicted.Get<CapturePoint>(towerEntity);
        Assert.True(capture.dust!.isPlaying);
        Assert.Equal(point.Movement == CapturePointMovement.Rising, capture.riseSound!.activeSelf);
        Assert.Equal(point.Movement == CapturePointMovement.Falling, capture.fallSound!.activeSelf);
        var top = capture.skeletonStateMachine!.Skeleton.FindSlot("Top")!.Attachment!.Name;
        Assert.Equal(point.SideThatIsHolding == PlayersTeamData.Instance.Side ? StructureArt.TopFriendly : StructureArt.TopEnemy, top);
        var crack = capture.groundCrack!;
        Assert.True(crack.isExpanded || crack.crackState == (point.Movement == CapturePointMovement.Rising ? CapturePointGroundCrack.CrackState.Growing : CapturePointGroundCrack.CrackState.Shrinking));

        // The captain raises a wall from tick 2100.
        Assert.True(roster.Host.StepUntil(() => roster.Views(ViewLibrary.Wall).Any(), 1500));
        var frame = roster.Predicted;
        foreach (var name in new[] { ViewLibrary.Statue, ViewLibrary.Wall })
        {
            var views = roster.Views(name).ToList();
            Assert.Contains(views, v => frame.Get<TeamMember>(v.Entity).Side == Side.Left);
            if (name == ViewLibrary.Statue) Assert.Contains(views, v => frame.Get<TeamMember>(v.Entity).Side == Side.Right);
            Assert.All(views, v => Assert.Equal(frame.Get<TeamMember>(v.Entity).Side == Side.Left ? 1 : -1, v.View.transform.localScale.X));
        }

        // Seated on one side, the player sees the research panel on the other side's statue only, and its own in its colours.
        foreach (var seat in new[] { Side.Left, Side.Right })
        {
            PlayersTeamData.Instance.Side = seat;
            foreach (var (entity, view) in roster.Views(ViewLibrary.Statue))
            {
                var member = frame.Get<TeamMember>(entity);
                Assert.Equal(member.Side != seat, view.GetComponent<StatueView>()!.researchPanel!.activeSelf);
                var colour = view.GetComponent<Engine.Skeleton.SkeletonComponent>()!.materialOverrides.Single(o => o.Authored == Engine.Skeleton.PlaceholderRigs.TeamMaterial).Replacement;
                Assert.Equal(StructureViews.TeamMaterial(PlayersTeamData.Instance.PlayerRelativeTeam(frame, member.Team)), colour);
                Assert.Equal(member.Side == seat, colour == TeamMaterials.Friendly || colour == TeamMaterials.TeamMate);
            }
        }
        PlayersTeamData.Instance.Side = Side.Spectator;
        Assert.All(roster.Views(ViewLibrary.Statue), v => Assert.True(v.View.GetComponent<StatueView>()!.researchPanel!.activeSelf));

        var mines = roster.Views(ViewLibrary.Mine).ToList();
        Assert.NotEmpty(mines);
        foreach (var (entity, view) in mines)
        {
            var lumps = view.GetComponent<GoldMineView>()!.fragmentsToDisableWithFractionOfGoldRemaining;
            var (remaining, total) = frame.TryGet<GoldMine>(entity, out var gold) ? (gold.AmountRemaining, gold.TotalInMine)
                : (frame.Get<ManaMine>(entity).AmountRemaining, frame.Get<ManaMine>(entity).TotalInMine);
            Assert.Equal(GoldMineView.FragmentsShown(remaining, total, lumps.Length), lumps.Count(l => l.activeSelf));
        }
    }

    /// <summary>
    /// In the thick of the battle arrows stick in the body parts they hit (the copy is a child of that part) and
    /// arrows that land show one arrow lying in the ground.
    /// </summary>
    [Fact]
    public void ArrowsStickInBodiesAndLieInTheGround()
    {
        using var roster = new DrawnBattle(16000, match: "full-roster.json");
        using var _ = roster.Host.Engine.MakeCurrent();
        ArrowStickInBodyManager? manager = null;
        var stuck = 0;
        var landed = 0;
        for (var i = 0; i < 400 && (stuck == 0 || landed == 0); i++)
        {
            roster.Host.Step();
            manager ??= EngineObject.FindObjectOfType<ArrowStickInBodyManager>();
            stuck += manager?.Copies.Count(c => c.Exists() && c.transform.parent is { } part && part.name.StartsWith("Body ", StringComparison.Ordinal)) ?? 0;
            foreach (var (_, view) in roster.Views(ViewLibrary.Projectile))
            {
                var arrow = (ProjectileView)view;
                if (!arrow.HasLanded) continue;
                Assert.False(arrow.inFlightArrow!.activeSelf);
                Assert.Single(arrow.inGroundArrows, a => a.activeSelf);
                landed++;
            }
        }
        Assert.True(stuck > 0, "no arrow stuck in a body");
        Assert.True(landed > 0, "no arrow lying in the ground");
    }
    /// <summary>
    /// A miner's strike tilts the mine's art (with its lumps) and leaves the mine's root, which the synchroniser
    /// places, where it stands.
    /// </summary>
    [Fact]
    public void MinersStrikesTiltTheMinesArtNotItsRoot()
    {
        using var roster = new DrawnBattle(3000, match: "full-roster.json");
        using var _ = roster.Host.Engine.MakeCurrent();
        roster.Host.Step(2);
        var mines = roster.Views(ViewLibrary.Mine).Select(m => m.View).ToList();
        Assert.NotEmpty(mines);
        Assert.All(mines, m => Assert.Null(m.GetComponent<Trauma>()));
        var tilts = mines.Select(m => m.GetComponentInChildren<RotationalSpringTrauma>()!).ToList();
        Assert.All(tilts, t => Assert.Contains(t.transform.parent!.GetComponent<EntityView>(), mines));
        Assert.All(mines, m => Assert.All(m.GetComponent<GoldMineView>()!.fragmentsToDisableWithFractionOfGoldRemaining,
            lump => Assert.Same(m.GetComponentInChildren<RotationalSpringTrauma>()!.transform, lump.transform.parent)));
        Assert.True(roster.Host.StepUntil(() => tilts.Any(t => t.X != 0), 600), "no miner's strike tilted a mine");
        Assert.All(mines, m => Assert.Equal(0, m.transform.localEulerAngles.Z));
    }
}
