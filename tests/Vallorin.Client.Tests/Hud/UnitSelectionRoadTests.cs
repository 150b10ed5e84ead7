using System.Numerics;
using Vallorin.Autoplay;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Hud;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Hud;

/// <summary>
/// The unit selection popup in a local match on the shipped content: units picked by their boxes on the screen,
/// the controls each kind of unit gets, and the commands its buttons send, seen in the simulation's events.
/// </summary>
[Collection(MatchCollection.Name)]
public sealed class UnitSelectionRoadTests : IDisposable
{
    private readonly SessionHost _session = new();
    private readonly DeterministicGame<Frame> _game;
    private readonly List<EntityHandle> _commanded = [];
    private readonly List<(EntityHandle Unit, PlayerSlot Player)> _selected = [];
    private readonly List<IDisposable> _subscriptions = [];

    public UnitSelectionRoadTests()
    {
        var runner = _session.StartLocalMatch();
        _game = (DeterministicGame<Frame>)runner.Game;
        _subscriptions.Add(_game.Events.Subscribe<EventOnUnitCommanded>(this, e => _commanded.Add(e.EntityRef)));
        _subscriptions.Add(_game.Events.Subscribe<EventUnitSelected>(this, e => _selected.Add((e.Unit, e.Player))));
        Assert.True(Host.StepUntil(() => _session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        Host.Step(10);
    }

    public void Dispose()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _session.Dispose();
    }

    private Engine.Headless.HeadlessHost Host => _session.Host;

    private static Frame Frame => FrameView.Predicted!;

    private static UnitSelectMenu Menu => EngineObject.FindObjectsOfType<UnitSelectMenu>().Single();

    private static GameObject Part(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.gameObject.name == name).gameObject;

    private static Button Button(string name) => Part(name).GetComponent<Button>()!;

    /// <summary>Clicks a button; the pointer follows it to the release, as a popup over a unit moves with the camera.</summary>
    private void Click(string name)
    {
        var button = Button(name);
        Host.MoveMouse(button.rectTransform!.WorldRect.center);
        Host.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        Host.MoveMouse(button.rectTransform!.WorldRect.center);
        Host.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    /// <summary>Clicks an own unit of the card where it shows, once one is on the screen; the pointer follows it, as the camera moves.</summary>
    private void ClickUnit(string card)
    {
        var point = Vector2.Zero;
        var why = "";
        GameObject? unit = null;
        Assert.True(Host.StepUntil(() => (unit = AutoplayUnits.Find(Host.Engine, card, out point, out why)) is not null, 600), why);
        Host.MoveMouse(point);
        Host.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        Host.MoveMouse(AutoplayUnits.Middle(unit!) ?? point);
        Host.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    private static bool IsOwn(EntityHandle unit) => Frame.TryGet<TeamMember>(unit, out var member) && member.Team == PlayersTeamData.Instance.Team;

    [Fact]
    public void A_click_on_an_own_miner_opens_its_popup_with_the_miner_controls_and_its_button_sends_it_to_crystal()
    {
        ClickUnit("cards/miner");
        var menu = Menu;
        var miner = menu.SelectedEntity;
        Assert.True(menu.IsOpen);
        Assert.True(IsOwn(miner) && Frame.Has<MinerBag>(miner));
        Assert.True(menu.slotInfoPanelMiner!.gameObject.activeSelf);
        Assert.False(menu.slotInfoPanel!.gameObject.activeSelf);
        Assert.Equal("Miner", menu.slotInfoPanelMiner.title!.text);
        Assert.True(Part("MinerControls").activeSelf);
        // It mines gold: the button to press is the other one. Every unit of the army may be taken over from the popup.
        Assert.False(Frame.Get<MinerBag>(miner).IsAssignedToMana);
        Assert.False(Button("MineGold").interactable);
        Assert.True(Button("MineCrystal").interactable);
        Assert.True(Part("ControlPanel").activeSelf);
        Assert.NotNull(menu.CurrentSelection.EntityViewSelected!.GetComponent<EntitySelectedShadowView>());

        // A second click on the selected unit keeps the popup.
        ClickUnit("cards/miner");
        Assert.True(menu.IsOpen);

        Click("MineCrystal");
        Assert.True(Host.StepUntil(() => _commanded.Contains(miner), 60));
        Assert.True(Host.StepUntil(() => _game.Frames.Verified.Get<MinerBag>(miner).IsAssignedToMana, 60));
        Assert.Empty(_selected);
    }

    [Fact]
    public void Holding_a_unit_shows_its_card_in_the_info_panel_until_the_release()
    {
        var point = Vector2.Zero;
        Assert.True(Host.StepUntil(() => AutoplayUnits.Find(Host.Engine, "cards/miner", out point, out _) is not null, 600));
        var info = EngineObject.FindObjectsOfType<InfoPanelManager>().Single();
        Host.MoveMouse(point);
        Host.SetMouseButton(MouseButton.Left, true);
        Host.StepSeconds(UnitSelectionHud.HoldSeconds - 0.1);
        Assert.False(info.IsShown);
        Host.StepSeconds(0.2);
        Assert.True(info.IsShown);
        Assert.StartsWith("Miner: ", info.message!.text);
        Host.SetMouseButton(MouseButton.Left, false);
        Host.Step();
        Assert.False(info.IsShown);
    }

    [Fact]
    public void An_enemy_unit_shows_its_information_without_controls_and_the_popup_closes_without_a_view_and_at_game_over()
    {
        var menu = Menu;
        var enemy = VallorinEntityViewUpdater.AllUnits.Keys.First(e => UnitScreenBounds.IsSelectable(VallorinEntityViewUpdater.AllUnits[e]) && !IsOwn(e));
        menu.OnSelectEntity(enemy);
        Host.Step(2);
        Assert.True(menu.IsOpen);
        Assert.Equal(enemy, menu.SelectedEntity);
        var card = Frame.FindAsset<SlottableSpec>(Frame.Get<TeamMember>(enemy).SlottableSpecRef.Id)!;
        Assert.True(menu.slotInfoPanel!.gameObject.activeSelf);
        Assert.Equal(card.Name, menu.slotInfoPanel.title!.text);
        Assert.True(menu.slotInfoPanel.health!.gameObject.activeSelf);
        Assert.False(Part("MinerControls").activeSelf);
        Assert.False(Part("UnitStanceButtons").activeSelf);
        Assert.False(Part("ControlPanel").activeSelf);
        Assert.Equal(0, Part("GroupControls").GetComponent<AllUnitOfTypeControlView>()!.Count);
        Assert.Equal(0, Part("GroupControls").GetComponent<CanvasGroup>()!.alpha);

        // The frame after the selected unit dies, the popup is closed.
        var frame = Frame;
        frame.Set(enemy, frame.Get<Health>(enemy) with { IsDead = true });
        Host.Step();
        Assert.False(menu.IsOpen);

        // An entity without a view closes the popup and selects nothing.
        menu.OnSelectEntity(new EntityHandle(100_000, 1));
        Assert.False(menu.IsOpen);
        Assert.Equal(EntityHandle.None, menu.SelectedEntity);

        ClickUnit("cards/miner");
        Assert.True(menu.IsOpen);
        _session.Assets.onResignRequested.Raise();
        Assert.True(Host.StepUntil(() => !menu.IsOpen, 300));
        Assert.Equal(EntityHandle.None, menu.SelectedEntity);
    }

    [Fact]
    public void The_generals_card_selects_the_general_then_takes_control_and_the_release_button_ends_it()
    {
        Click("SlotSwordsman");
        Host.Step(2);
        Click("SlotSwordsman");
        Host.Step(2);
        Click("SlotWarlord");
        var warlord = Frame.FindAsset<SlottableSpec>(EngineObject.FindObjectsOfType<SlotItem>().Single(i => i.gameObject.name == "SlotItemWarlord").cardRef.Id)!;
        var general = EntityHandle.None;
        Assert.True(Host.StepUntil(() =>
            (general = GeneralSlotView.FirstUnitOfCard(Frame, PlayersTeamData.Instance.Team, new AssetRefSlottableSpec(warlord.Guid))) != EntityHandle.None
            && VallorinEntityViewUpdater.AllUnits.ContainsKey(general), 1200));

        // A hold on the card tells what it is.
        Assert.Equal(warlord.Description, Button("SlotWarlord").GetComponent<InfoPanelHoldTrigger>()!.message);

        // The first tap on the living general's card selects it without a command.
        Click("SlotWarlord");
        var menu = Menu;
        Assert.True(menu.IsOpen);
        Assert.Equal(general, menu.SelectedEntity);
        Host.Step(10);
        Assert.Empty(_selected);
        // One unit of its card: the group row stays hidden.
        Assert.Equal(0, Part("GroupControls").GetComponent<AllUnitOfTypeControlView>()!.Count);
        Assert.Equal(0, Part("GroupControlsRow").GetComponent<CanvasGroup>()!.alpha);
        Assert.True(GeneralSlotView.HasUnitOfCard(Frame, PlayersTeamData.Instance.Team, new AssetRefSlottableSpec(warlord.Guid)));

        // The second takes control: the simulation's event names the general and the local player.
        Click("SlotWarlord");
        Assert.True(Host.StepUntil(() => _selected.Count > 0, 60));
        Assert.Equal((general, PlayerSlot.FromIndex(0)), _selected[0]);
        Host.Step(2);
        Assert.True(Frame.Has<UserControl>(general));
        var star = VallorinEntityViewUpdater.AllUnits[general].GetComponent<SelectedStar>()!;
        Assert.True(star.panelToEnable!.activeSelf);
        Assert.True(Part("ReleaseControl").activeSelf);
        // The menu that offered control closes with it taken.
        Assert.False(menu.IsOpen);

        // While the player controls it, the card's tap does nothing.
        Click("SlotWarlord");
        Host.Step(10);
        Assert.Single(_selected);

        Click("ReleaseControl");
        Assert.True(Host.StepUntil(() => _selected.Count > 1, 60));
        Assert.Equal(EntityHandle.None, _selected[1].Unit);
        Host.Step(2);
        Assert.False(Frame.Has<UserControl>(general));
        Assert.False(Part("ReleaseControl").activeSelf);
    }

    [Fact]
    public void Two_units_of_a_card_show_the_group_controls_whose_attack_orders_both_and_no_other_unit()
    {
        Click("SlotSwordsman");
        Host.Step(2);
        Click("SlotSwordsman");
        var swordsman = EngineObject.FindObjectsOfType<SlotItem>().Single(i => i.gameObject.name == "SlotItemSwordsman").cardRef;
        Assert.True(Host.StepUntil(() =>
            Frame.TryGet<Team>(PlayersTeamData.Instance.Team, out var team) && AllUnitOfTypeControlView.CountOfCard(Frame, team, swordsman) == 2, 900));
        // Picked by the menu: near the base the swordsmen stand among the miners, and a click takes the nearest.
        var menu = Menu;
        var unit = VallorinEntityViewUpdater.AllUnits.Keys.First(e => IsOwn(e) && Frame.Get<TeamMember>(e).SlottableSpecRef.Id == swordsman.Id);
        menu.OnSelectEntity(unit);
        Host.Step(2);
        var group = Part("GroupControls").GetComponent<AllUnitOfTypeControlView>()!;
        Assert.Equal(2, group.Count);
        Assert.Equal("2", group.countText!.text);
        Assert.True(Part("UnitStanceButtons").activeSelf);
        Assert.True(Button("GroupAttack").interactable);

        // The computer's own orders raise the event too: only the local team's swordsmen count.
        bool OwnSwordsman(EntityHandle e) => IsOwn(e) && Frame.Get<TeamMember>(e).SlottableSpecRef.Id == swordsman.Id;
        Click("GroupAttack");
        Assert.True(Host.StepUntil(() => _commanded.Where(OwnSwordsman).Distinct().Count() == 2, 60));
        Assert.DoesNotContain(_commanded, e => IsOwn(e) && !OwnSwordsman(e));
        Assert.Contains(unit, _commanded);
    }

    [Fact]
    public void The_panel_shows_the_ranged_attack_of_a_unit_with_both_the_statuses_in_order_and_a_card_alone_without_unit_lines()
    {
        var menu = Menu;
        var unit = VallorinEntityViewUpdater.AllUnits.Keys.First(e => UnitScreenBounds.IsSelectable(VallorinEntityViewUpdater.AllUnits[e]) && !IsOwn(e));
        // Written into the shown frame only: what the panel reads, not what the match plays.
        var frame = Frame;
        frame.Set(unit, new MeleeAttack { Damage = 5 });
        frame.Set(unit, new RangedAttack { Damage = 9 });
        frame.Set(unit, new Slow());
        frame.Set(unit, new Poison());
        menu.OnSelectEntity(unit);
        var panel = menu.slotInfoPanel!;
        Assert.Equal("9", panel.attackDamage!.text);
        Assert.True(panel.attackDamage.gameObject.activeSelf);

        var status = Part("InfoStatus").GetComponent<InfoStatusView>()!;
        status.Setup(frame, unit);
        Assert.Equal([status.poisonData, status.freezeData], status.Shown);
        Assert.Equal(2, Part("InfoStatus").GetComponentsInChildren<InfoStatusIcon>().Length);

        // The castle archers and a formation that always attacks take no stance orders; the front line does.
        static FormationMember In(long group) => new() { FormationBelongsToRef = new AssetRefFormationGroupSpec(new AssetGuid(group)) };
        Assert.True(UnitSelectMenu.HasStances(frame, In(7000901)));
        Assert.False(UnitSelectMenu.HasStances(frame, In(7350002)));
        Assert.False(UnitSelectMenu.HasStances(frame, In(7000903)));

        // A card shown by itself: its title and tags, no unit lines and no controls.
        var card = frame.FindAsset<SlottableSpec>(EngineObject.FindObjectsOfType<SlotItem>().Single(i => i.gameObject.name == "SlotItemSwordsman").cardRef.Id)!;
        var element = Button("SlotSwordsman").transform;
        var channel = menu.onSelectSlottableSpecEvent!;
        channel.Raise(new SlottableSpecWithTransform(card, element));
        Assert.True(menu.IsOpen);
        Assert.Equal(EntityHandle.None, menu.SelectedEntity);
        Assert.Equal("Swordsman", panel.title!.text);
        Assert.False(panel.attackDamage.gameObject.activeSelf);
        Assert.False(panel.health!.gameObject.activeSelf);
        Assert.Contains(panel.tagsParent!.GetComponentsInChildren<TagItem>(), t => t.text!.text == "Infantry");
        Assert.False(Part("MinerControls").activeSelf);
        Assert.False(Part("UnitStanceButtons").activeSelf);
    }
}
