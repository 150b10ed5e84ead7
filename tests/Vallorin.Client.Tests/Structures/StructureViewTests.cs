using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Skeleton;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Structures;

/// <summary>The rules of the statue, wall, capture tower and mine views, on the headless backend.</summary>
public sealed class StructureViewTests
{
    private static Fixed F(double value) => Fixed.FromRaw((long)Math.Round(value * 65536));

    /// <summary>
    /// Of n lumps, round-half-even(remaining ÷ total × n) stay: 8 lumps at 50 of 100 show 4; at 6.25 of 100 the half
    /// lump rounds down to 0, at 18.75 one and a half round up to 2 and at 31.25 two and a half down to 2; an empty
    /// total shows none.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 8, 4)]
    [InlineData(6.25, 100, 8, 0)]
    [InlineData(18.75, 100, 8, 2)]
    [InlineData(31.25, 100, 8, 2)]
    [InlineData(100, 100, 8, 8)]
    [InlineData(0, 100, 8, 0)]
    [InlineData(8000, 8000, 3, 3)]
    [InlineData(5, 0, 8, 0)]
    public void AMineShowsItsShareOfLumpsRoundedHalfToEven(double remaining, double total, int lumps, int shown) =>
        Assert.Equal(shown, GoldMineView.FragmentsShown(F(remaining), F(total), lumps));

    /// <summary>The first lumps in display order stay; the rest go, and come back when the count rises.</summary>
    [Fact]
    public void TheFirstLumpsInDisplayOrderAreTheOnesShown()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var view = new GameObject("mine").AddComponent<GoldMineView>();
        view.fragmentsToDisableWithFractionOfGoldRemaining = [.. Enumerable.Range(0, 8).Select(i => new GameObject("lump " + i))];
        view.UpdateGoldInMine(F(30), F(100));
        Assert.Equal([true, true, false, false, false, false, false, false], view.fragmentsToDisableWithFractionOfGoldRemaining.Select(l => l.activeSelf));
        view.UpdateGoldInMine(F(100), F(100));
        Assert.All(view.fragmentsToDisableWithFractionOfGoldRemaining, l => Assert.True(l.activeSelf));
    }

    /// <summary>The research panel shows on the enemy's statue, never on one's own, and on both to a spectator.</summary>
    [Theory]
    [InlineData(Side.Left, Side.Left, false)]
    [InlineData(Side.Right, Side.Left, true)]
    [InlineData(Side.Left, Side.Right, true)]
    [InlineData(Side.Right, Side.Right, false)]
    [InlineData(Side.Left, Side.Spectator, true)]
    [InlineData(Side.Right, Side.Spectator, true)]
    public void TheResearchPanelShowsOnTheEnemysStatueAndToSpectators(Side statue, Side local, bool shown) =>
        Assert.Equal(shown, StatueView.ShowsResearchPanel(statue, local));

    /// <summary>Build progress is 1 − seconds left ÷ total within 0..1, and a zero build time counts as built.</summary>
    [Theory]
    [InlineData(4, 4, 0)]
    [InlineData(1, 4, 0.75)]
    [InlineData(0, 4, 1)]
    [InlineData(6, 4, 0)]
    [InlineData(-1, 4, 1)]
    [InlineData(3, 0, 1)]
    public void BuildProgressIsClampedAndAZeroBuildTimeIsBuilt(double left, double total, float progress) =>
        Assert.Equal(progress, BuildableWallView.Progress(new WallBuilder { SecondsLeftToBuild = F(left), TotalBuildTime = F(total) }), 4);

    /// <summary>The spears wait five units under their place until placed; the curve starts a full stake's height down and ends at the place.</summary>
    [Fact]
    public void TheSpearsWaitUnderTheirPlace()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var wall = new GameObject("wall");
        var spears = new GameObject("spears");
        spears.transform.SetParent(wall.transform, false);
        spears.transform.localPosition = new Vector3(0, 0.2f, 0);
        wall.AddComponent<BuildableWallView>().Bind(spears);
        Assert.Equal(new Vector3(0, 0.2f - BuildableWallView.StartDepth, 0), spears.transform.localPosition);
        Assert.Equal(-StructureArt.SpearHeight, BuildableWallView.DefaultSpearCurve(0), 4);
        Assert.True(BuildableWallView.DefaultSpearCurve(0.5f) > BuildableWallView.DefaultSpearCurve(0.25f));
        Assert.Equal(0, BuildableWallView.DefaultSpearCurve(1), 4);
    }

    /// <summary>The rise ratio is seconds held ÷ the whole seconds a capture takes, 0 when a capture takes none.</summary>
    [Theory]
    [InlineData(2.5, 5, 0.5f)]
    [InlineData(5, 5, 1f)]
    [InlineData(0, 5, 0f)]
    [InlineData(3, 0, 0f)]
    public void TheRiseRatioIsTheShareOfTheCaptureTime(double held, int toCapture, float ratio) =>
        Assert.Equal(ratio, CapturePointView.RiseRatioOf(F(held), toCapture), 4);

    /// <summary>
    /// The crack opens from its least size at its growth speed and stops at its largest; by default it never closes;
    /// one allowed to close shrinks back to its least size and rests.
    /// </summary>
    [Fact]
    public void TheCrackOpensOnceAndClosesOnlyWhenAllowed()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var crack = new GameObject("crack").AddComponent<CapturePointGroundCrack>();
        crack.groundCrack = new GameObject("shape");
        host.Step();
        Assert.Equal(0.1f, crack.groundCrack.transform.localScale.X, 4);
        crack.SetCrackState(CapturePointGroundCrack.CrackState.Growing);
        crack.Step(0.5f);
        Assert.Equal(0.35f, crack.groundCrack.transform.localScale.X, 4);
        crack.Step(0.6f);
        Assert.Equal((0.6f, true, CapturePointGroundCrack.CrackState.Idle), (crack.groundCrack.transform.localScale.X, crack.isExpanded, crack.crackState));
        crack.SetCrackState(CapturePointGroundCrack.CrackState.Shrinking);
        crack.Step(2);
        Assert.Equal(0.6f, crack.groundCrack.transform.localScale.X, 4);
        crack.onlyExpandOnce = false;
        crack.Step(2);
        Assert.Equal((0.1f, false, CapturePointGroundCrack.CrackState.Idle), (crack.groundCrack.transform.localScale.X, crack.isExpanded, crack.crackState));
    }

    /// <summary>
    /// The tower's state machine: down until the capture passes 1 %, rising (its clock stopped, so only the view
    /// moves it), standing once captured, opening on a spawn and closing again, or staying open while asked to.
    /// </summary>
    [Fact]
    public void TheTowersStateMachineFollowsTheCapture()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var animator = new GameObject("tower").AddComponent<Animator>();
        animator.runtimeAnimatorController = CapturePointView.Controller();
        string State() => animator.GetCurrentAnimatorStateInfo(0).name;
        host.Step();
        Assert.Equal(StructureArt.TowerDown, State());
        animator.SetFloat(CapturePointView.TowerRiseRatio, 0.005f);
        host.Step();
        Assert.Equal(StructureArt.TowerDown, State());
        animator.SetFloat(CapturePointView.TowerRiseRatio, 0.5f);
        host.Step();
        animator.Play(StructureArt.TowerRise, 0, 0.3f);
        host.Step(10);
        Assert.Equal((StructureArt.TowerRise, 0.3f), (State(), animator.GetCurrentAnimatorStateInfo(0).normalizedTime));
        animator.SetBool(CapturePointView.IsCaptured, true);
        host.Step();
        Assert.Equal(StructureArt.TowerCaptured, State());
        animator.SetTrigger(CapturePointView.Spawn);
        host.Step();
        Assert.Equal(StructureArt.TowerSpawn, State());
        host.StepSeconds(2);
        Assert.Equal(StructureArt.TowerCaptured, State());
        animator.SetBool(CapturePointView.SpawnToStayOpen, true);
        animator.SetTrigger(CapturePointView.Spawn);
        host.StepSeconds(2);
        Assert.Equal(StructureArt.TowerSpawnOpen, State());
        animator.SetBool(CapturePointView.SpawnToStayOpen, false);
        host.Step();
        Assert.Equal(StructureArt.TowerCaptured, State());
        animator.SetBool(CapturePointView.IsCaptured, false);
        animator.SetFloat(CapturePointView.TowerRiseRatio, 0);
        host.Step(3);
        Assert.Equal(StructureArt.TowerDown, State());
    }

    private static StatueAttachmentSpecAsset Decoration(string name, AssetRefStatueAttachmentPoint point, string art)
    {
        var asset = DataAsset.CreateInstance<StatueAttachmentSpecAsset>(name);
        asset.Settings = new StatueAttachmentSpec { AttachmentPoint = point };
        asset.assetReference = art;
        return asset;
    }

    private static string? StoneOverride(GameObject art) =>
        art.GetComponent<SkeletonComponent>()!.materialOverrides.FirstOrDefault(o => o.Authored == StructureArt.StoneMaterial).Replacement?.Name;

    /// <summary>
    /// Each decoration point shows its default until a decoration for it comes; of two for one point the first in
    /// list order wins; art that does not exist leaves the point as it was; a fallen statue turns its own stone and
    /// every decoration's to fallen stone, with the decoration's own fallen material, and shows its rubble.
    /// </summary>
    [Fact]
    public void DecorationsTakeTheFirstForEachPointAndFallWithTheStatue()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var go = new GameObject("statue");
        StructureViews.BuildStatue(go, null!, default);
        var points = go.GetComponentsInChildren<StatueAttachmentPointView>();
        Assert.Equal(StructureArt.StatuePoints.Select(p => p.Default), points.Select(p => p.Loaded!.name));
        var helm = StructureViews.StatuePointRefs[0];
        var shield = StructureViews.StatuePointRefs[1];
        var plaque = StructureViews.StatuePointRefs[2];
        var gilded = new SkeletonMaterial("gilded", Color.FromHex("#E0C040"));
        var crown = Decoration("crown", helm, "statue-crown");
        crown.materialWhenStatueFalling = gilded;
        var wings = Decoration("wings", helm, "statue-wings");
        var missing = Decoration("missing", plaque, "no-such-art");
        var views = go.GetComponent<StatueAttachmentsView>()!;
        views.SetupAttachments([null, crown, wings, missing]);
        host.Step();
        Assert.Equal(["statue-crown", "statue-shield", "statue-plaque"], points.Select(p => p.Loaded!.name));
        Assert.Single(points[0].GetComponentsInChildren<SkeletonComponent>());
        views.SetupAttachments([Decoration("wings again", shield, "statue-wings")]);
        Assert.Equal(["statue-crown", "statue-wings", "statue-plaque"], points.Select(p => p.Loaded!.name));

        var statue = go.GetComponent<StatueView>()!;
        Assert.False(statue.rubble!.activeSelf);
        statue.Fall();
        Assert.True(statue.HasFallen);
        Assert.True(statue.rubble.activeSelf);
        Assert.Equal(StructureArt.FallenStone.Name, StoneOverride(go));
        Assert.Equal(["gilded", StructureArt.FallenStone.Name, StructureArt.FallenStone.Name], points.Select(p => StoneOverride(p.Loaded!)));
    }
}
