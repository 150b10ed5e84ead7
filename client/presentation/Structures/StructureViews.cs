/*
 * Builds the game objects for statues, walls, capture points and mines, and keeps their team
 * colours right afterwards. Register hands one builder per structure to the view library. Each
 * builder puts a StructureView on the object it is given, hangs rigs and child objects on it
 * through Art and Child, and returns that view. The rigs are made lazily and shared by all views.
 * StructureView then recolours the skeletons on and below its object when its entity is
 * instantiated, when the local side updates and when a side-set event arrives.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Makes the visual objects of the statues, walls, capture tower and mines. Each part is an object of its own with
/// its rig; parts meant to show in front of the structure sit a hair nearer the camera, so units in front of the
/// structure still cover them.
/// </summary>
public static class StructureViews
{
    /// <summary>How much nearer the camera each layer of a structure's parts sits.</summary>
    public const float LayerStep = 0.002f;

    /// <summary>Ground marks (the tower's crack) draw under every unit and over the field.</summary>
    public const int GroundOrder = -1;

    /// <summary>
    /// Each rig is made on first use, and that one instance then serves every view, so a change
    /// made through one view shows in the others. Lazy also keeps a factory's exception: a rig that
    /// fails once fails on each later use.
    /// </summary>
    private static readonly Lazy<SkeletonData> StatueRig = new(StructureArt.Statue);
    private static readonly Lazy<SkeletonData> RubbleRig = new(StructureArt.Rubble);
    private static readonly Lazy<SkeletonData> PanelRig = new(StructureArt.ResearchPanel);
    private static readonly Lazy<SkeletonData> WallRig = new(StructureArt.Wall);
    private static readonly Lazy<SkeletonData> SpearsRig = new(StructureArt.WallSpears);
    private static readonly Lazy<SkeletonData> CoverRig = new(StructureArt.WallCover);
    private static readonly Lazy<SkeletonData> TowerRig = new(StructureArt.CaptureTower);
    private static readonly Lazy<SkeletonData> CrackRig = new(StructureArt.Crack);
    private static readonly Lazy<SkeletonData> CrackGlowRig = new(StructureArt.CrackGlow);
    private static readonly Lazy<SkeletonData> MineRig = new(StructureArt.Mine);
    /// <summary>
    /// Both lump rigs come from one factory; the flag picks the crystal form, which BuildMine uses
    /// for mana mines.
    /// </summary>
    private static readonly Lazy<SkeletonData> LumpRig = new(() => StructureArt.Lump(false));
    private static readonly Lazy<SkeletonData> CrystalRig = new(() => StructureArt.Lump(true));

    /// <summary>The decoration points' identities.</summary>
    public static readonly IReadOnlyList<AssetRefStatueAttachmentPoint> StatuePointRefs =
        [.. Enumerable.Range(0, StructureArt.StatuePoints.Count).Select(i => new AssetRefStatueAttachmentPoint(new AssetGuid(7600101 + i)))];

    public static void Register(ViewLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.Register(ViewLibrary.Statue, BuildStatue);
        library.Register(ViewLibrary.Wall, BuildWall);
        library.Register(ViewLibrary.CapturePoint, BuildCapturePoint);
        library.Register(ViewLibrary.Mine, BuildMine);
    }

    /// <summary>
    /// The last arm takes whatever the first three don't, so an unexpected value is drawn as an
    /// enemy's team-mate instead of throwing.
    /// </summary>
    public static SkeletonMaterial TeamMaterial(PlayerRelativeTeam team) => team switch
    {
        PlayerRelativeTeam.User => TeamMaterials.Friendly,
        PlayerRelativeTeam.Teammate => TeamMaterials.TeamMate,
        PlayerRelativeTeam.Enemy => TeamMaterials.Enemy,
        _ => TeamMaterials.EnemyTeamMate,
    };

    /// <summary>
    /// Leave the order at 0 for parts layered by their z offset; ground marks pass GroundOrder to
    /// go under units.
    /// </summary>
    private static SkeletonComponent Art(GameObject go, SkeletonData rig, int order = 0)
    {
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.scale = UnitViewBuilder.RigScale;
        skeleton.Initialize(rig);
        skeleton.skeletonRenderer.sortingOrder = order;
        return skeleton;
    }

    /// <summary>
    /// The position is in the parent's space, so nested children add up their offsets. A negative z
    /// is nearer the camera.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    private static EntityView Root(GameObject go)
    {
        var view = go.AddComponent<StructureView>();
        return view;
    }

    /// <summary>
    /// Layers from back to front: statue at 0, decorations at -0.002, research panel at -0.004,
    /// rubble at -0.006.
    /// </summary>
    public static EntityView BuildStatue(GameObject go, Frame frame, EntityHandle entity)
    {
        var view = Root(go);
        var statue = Art(go, StatueRig.Value);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = StatueController();
        statue.stateMachine = animator;
        var statueView = go.AddComponent<StatueView>();
        statueView.statueRenderer = statue;
        for (var i = 0; i < StructureArt.StatuePoints.Count; i++)
        {
            var (point, bone, at, art) = StructureArt.StatuePoints[i];
            var holder = Child(go, point, new Vector3(0, 0, -LayerStep));
            var follower = holder.AddComponent<BoneFollower>();
            follower.skeletonComponent = statue;
            follower.boneName = bone;
            // The offset sits on a child of the bone's follower, so it moves with the bone instead
            // of being overwritten by it. It is in rig units and needs the same scale as the art.
            var spot = Child(holder, point + " Point", new Vector3(at * UnitViewBuilder.RigScale, 0));
            var pointView = spot.AddComponent<StatueAttachmentPointView>();
            // Identity goes by list position: point 0 gets 7600101, point 2 gets 7600103.
            // Reordering StatuePoints therefore gives the points other identities.
            pointView.assetRefStatueAttachmentPoint = StatuePointRefs[i];
            pointView.assetToLoad = art;
            pointView.Load();
        }
        go.AddComponent<StatueAttachmentsView>();
        var panel = Child(go, "Research Panel", new Vector3(0, 0.68f, -2 * LayerStep));
        Art(panel, PanelRig.Value);
        statueView.researchPanel = panel;
        var rubble = Child(go, "Rubble", new Vector3(0, 0, -3 * LayerStep));
        Art(rubble, RubbleRig.Value);
        rubble.AddComponent<RandomizeStatueRubble>();
        // Recolour also reaches inactive children, so the rubble has its team colour before it is
        // first shown.
        rubble.SetActive(false);
        statueView.rubble = rubble;
        StatueInterface.AddTo(go);
        return view;
    }

    /// <summary>The statue stands until "isDead", then falls and lies.</summary>
    public static AnimatorController StatueController()
    {
        var c = new AnimatorController("statue") { DefaultState = StructureArt.StatueStand };
        c.States.Add(new AnimatorState(StructureArt.StatueStand));
        c.States.Add(new AnimatorState(StructureArt.StatueFall) { Loop = false });
        // This is the sole transition, so a fallen statue has no way back to standing; with Loop
        // off, the fall plays once.
        c.Transitions.Add(new AnimatorTransition(StructureArt.StatueStand, StructureArt.StatueFall) { Conditions = [new(StatueView.IsDead, AnimatorConditionMode.If)] });
        return c;
    }

    public static EntityView BuildWall(GameObject go, Frame frame, EntityHandle entity)
    {
        var view = Root(go);
        Art(go, WallRig.Value);
        go.AddComponent<WallView>();
        // The spears go behind the wall and the ground cover in front of it, so the cover can hide
        // what is still below ground.
        var spears = Child(go, "Wall Spears", new Vector3(0, 0.2f, LayerStep));
        Art(spears, SpearsRig.Value);
        var cover = Child(go, "Ground Cover", new Vector3(0, 0, -LayerStep));
        Art(cover, CoverRig.Value);
        cover.SetActive(false);
        var buildable = go.AddComponent<BuildableWallView>();
        buildable.groundCover = cover;
        // Bind records the spears' current position as their finished place and then lowers them
        // by 5, here from y 0.2 to -4.8. Position them before this call, and call it once: a
        // second call would record the lowered place.
        buildable.Bind(spears);
        return view;
    }

    public static EntityView BuildCapturePoint(GameObject go, Frame frame, EntityHandle entity)
    {
        var view = Root(go);
        var tower = Art(go, TowerRig.Value);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CapturePointView.Controller();
        tower.stateMachine = animator;
        var crackObject = Child(go, "Ground Crack", new Vector3(0, 0.02f, 0));
        var crack = crackObject.AddComponent<CapturePointGroundCrack>();
        var shape = Child(crackObject, "Crack", Vector3.Zero);
        Art(shape, CrackRig.Value, GroundOrder);
        // Both crack parts share GroundOrder, so the small z step puts the glow over the crack. As
        // a child of the shape, it moves and hides with it.
        var glow = Child(shape, "Crack Depth", new Vector3(0, 0, -LayerStep));
        crack.groundCrack = shape;
        crack.crackDepth = Art(glow, CrackGlowRig.Value, GroundOrder);
        crack.changeColors = true;
        var dust = Dust(Child(go, "Dust", new Vector3(0, 0.45f, -2 * LayerStep)));
        var capture = go.AddComponent<CapturePointView>();
        capture.skeletonStateMachine = tower;
        capture.groundCrack = crack;
        capture.dust = dust;
        capture.riseSound = Child(go, "Rise Sound", Vector3.Zero);
        capture.fallSound = Child(go, "Fall Sound", Vector3.Zero);
        capture.HideSounds();
        return view;
    }

    /// <summary>Dust that billows off the tower's foot while it moves, and settles once it stops.</summary>
    private static ParticleSystem Dust(GameObject go)
    {
        var dust = go.AddComponent<ParticleSystem>();
        dust.playOnAwake = false;
        // In world space, dust already emitted stays where it is instead of being carried along by
        // the moving tower.
        dust.simulationSpace = ParticleSystemSimulationSpace.World;
        // With lifetimes of 0.8 to 1.6 seconds, steady emission keeps roughly 21 to 42 particles
        // alive.
        dust.rateOverTime = 26;
        dust.startLifetime = new ParticleRange(0.8f, 1.6f);
        dust.startSpeed = new ParticleRange(0.3f, 1.1f);
        dust.startSize = new ParticleRange(0.25f, 0.55f);
        dust.startColor = new ParticleColor(new Color(0.86f, 0.8f, 0.68f, 0.75f));
        dust.endColor = new Color(1, 1, 1, 0);
        dust.shapeRadius = 1.2f;
        dust.direction = Vector3.UnitY;
        dust.spreadAngle = 70;
        dust.gravityModifier = -0.05f;
        dust.drag = 1.2f;
        // Made playing, as every system is: it waits for the tower to move.
        dust.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return dust;
    }

    public static EntityView BuildMine(GameObject go, Frame frame, EntityHandle entity)
    {
        var view = Root(go);
        // The art sits on a child of its own: the synchroniser places the root, and the miners' strikes tilt the child.
        var art = Child(go, "Mine Art", Vector3.Zero);
        Art(art, MineRig.Value);
        var tilt = art.AddComponent<RotationalSpringTrauma>();
        tilt.maxAngle = 3;
        // Read once, while building: the entity must already have its ManaMine by then, and a
        // later change does not swap the lumps.
        var mana = frame.Has<ManaMine>(entity);
        var lumps = new GameObject[StructureArt.LumpPlaces.Count];
        for (var i = 0; i < lumps.Length; i++)
        {
            var at = StructureArt.LumpPlaces[i] * UnitViewBuilder.RigScale;
            // Lumps hang on the art child, not the root, so they tilt with the mine.
            lumps[i] = Child(art, (mana ? "Crystal " : "Gold ") + i, new Vector3(at, -LayerStep));
            Art(lumps[i], mana ? CrystalRig.Value : LumpRig.Value);
        }
        // The array keeps the order of LumpPlaces, so reordering that list changes which lump has
        // which index here.
        go.AddComponent<GoldMineView>().fragmentsToDisableWithFractionOfGoldRemaining = lumps;
        return view;
    }
}

/// <summary>A structure's entity view: its team parts take the owner's colour as the local player sees it.</summary>
public sealed class StructureView : EntityView
{
    private DeterministicGame<Simulation.Frame>? _subscribed;
    /// <summary>
    /// Kept so that OnDestroy removes the same delegate Awake registered; null means Awake has not
    /// run.
    /// </summary>
    private Action? _sideUpdated;

    protected override void Awake()
    {
        EntityInstantiated += _ => Recolour();
        _sideUpdated = Recolour;
        PlayersTeamData.Instance.onSideUpdated.Register(_sideUpdated);
    }

    protected override void OnDestroy()
    {
        // The team data is a shared instance, and without this it would go on calling Recolour on
        // a destroyed view.
        if (_sideUpdated != null) PlayersTeamData.Instance.onSideUpdated.UnRegister(_sideUpdated);
    }

    /// <summary>
    /// Checked every frame because a game may appear, or be replaced, after the view is made.
    /// </summary>
    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is { } game) game.Events.Subscribe<EventSideSet>(this, _ => Recolour());
    }

    /// <summary>
    /// Returns without a change while there is no predicted frame, the entity has no TeamMember, or
    /// its team entity has no Team. The colour then waits for the next trigger, so calling this
    /// early does no harm.
    /// </summary>
    public void Recolour()
    {
        if (FrameView.Predicted is not { } frame || !frame.TryGet<TeamMember>(EntityRef, out var member) || !frame.Has<Team>(member.Team)) return;
        var material = StructureViews.TeamMaterial(PlayersTeamData.Instance.PlayerRelativeTeam(frame, member.Team));
        foreach (var skeleton in GetComponentsInChildren<SkeletonComponent>(includeInactive: true)) skeleton.SetMaterialOverride(PlaceholderRigs.TeamMaterial, material);
    }
}
