/*
 * Builds the unit selection interface from UI objects made in code, with a layout computed on
 * demand. UnitSelectionHud.Build creates the hidden popup, fills it with rows, hands the pieces to
 * the menu component and leaves it a relayout delegate. That delegate runs Relayout, which asks
 * each active row for its height; the two information rows get theirs from LayoutInfo. Command
 * buttons act through the menu, while selection, closing and info requests go over the channels of
 * one SelectionChannels record. Build and WireSlotBar need the same record, or their components
 * would not hear each other.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.UI;
using Vallorin.Audio;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>The channels the selection parts of the match interface share with the slot bar.</summary>
public sealed record SelectionChannels(
    UnitCommandEventChannel UnitCommands,
    EntityRefEventChannel SelectEntity,
    SlottableSpecWithTransformEventChannel SelectCard,
    VoidEventChannel ClosePopups,
    InfoRequestDataEventChannel InfoRequests,
    VoidEventChannel InfoClose)
{
    /// <summary>
    /// Takes the unit command channel from the caller, so commands reach whoever already listens
    /// there, and makes the other five new. Each call therefore gives a separate set: call it once
    /// per match interface and pass the one record around.
    /// </summary>
    public static SelectionChannels Create(UnitCommandEventChannel unitCommands)
    {
        ArgumentNullException.ThrowIfNull(unitCommands);
        return new SelectionChannels(unitCommands,
            DataAsset.CreateInstance<EntityRefEventChannel>("onSelectEntity"),
            DataAsset.CreateInstance<SlottableSpecWithTransformEventChannel>("onSelectSlottableSpec"),
            DataAsset.CreateInstance<VoidEventChannel>("onShouldClosePopupInGameMenus"),
            DataAsset.CreateInstance<InfoRequestDataEventChannel>("onRequestedInfoPanel"),
            DataAsset.CreateInstance<VoidEventChannel>("onRequestInfoPanelClose"));
    }
}

/// <summary>
/// Builds the match interface's selection parts: the unit picker, the unit selection popup with its line, panels,
/// stance, miner, control and group controls, the release-control button and the info panel; and gives the slot
/// bar's cards their hold info and the general's card its tap. Buttons carry plain object names, which scripts
/// click them by.
/// </summary>
public static class UnitSelectionHud
{
    public const float PopupWidth = 560;
    private const float Pad = 18;
    private const float RowGap = 10;
    /// <summary>
    /// 560 - 2 * 18 = 524, the width given to each row of the popup.
    /// </summary>
    private const float InnerWidth = PopupWidth - (2 * Pad);
    private const float ButtonHeight = 60;
    private const float PillWidth = 54;

    private static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 0.96f);
    private static readonly Color ButtonColor = new(0.22f, 0.27f, 0.36f);
    private static readonly Color CommandColor = new(0.55f, 0.3f, 0.22f);
    private static readonly Color SubtleText = new(0.75f, 0.8f, 0.88f);

    /// <summary>The hold before a card's or unit's info shows, in seconds of match time.</summary>
    public const float HoldSeconds = 0.5f;

    /// <summary>
    /// Leaves the popup inactive and returns the menu that drives it. The three objects passed
    /// first must not be null, but either cue may be, and then its sound is just not played. The
    /// picker and the line go under the session object, the rest under the canvas.
    /// </summary>
    public static UnitSelectMenu Build(Transform canvas, GameObject session, SelectionChannels channels, AudioCue? clickCue, AudioCue? selectCue)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(channels);

        var picker = new GameObject("UnitPicker");
        picker.transform.SetParent(session.transform);
        var raycaster = picker.AddComponent<UnitViewRaycaster>();
        raycaster.onRequestedInfoPanelEventChannel = channels.InfoRequests;
        raycaster.onRequestInfoPanelClose = channels.InfoClose;

        var root = UiBuilder.CreateRect("UnitSelectMenu", canvas);
        var popup = UiBuilder.CreateImage("UnitPopup", root, PanelColor, cornerRadius: 18);
        var rect = popup.rectTransform!;
        // With both anchors at the canvas's lower left corner, the popup's position counts from
        // there. The pivot at the middle of the bottom edge keeps that edge in place when Relayout
        // changes the height, so the popup grows upward.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(PopupWidth, 300);

        var info = BuildInfoPanel("SlotInfoPanel", rect);
        var minerInfo = BuildInfoPanel("SlotInfoPanelMiner", rect);
        var status = BuildStatusRow(rect);

        var lineObject = new GameObject("UnitSelectLine");
        lineObject.transform.SetParent(session.transform);
        var line = lineObject.AddComponent<LineRenderer>();
        line.width = 0.07f;
        line.startColor = new Color(0.96f, 0.9f, 0.7f, 0.95f);
        line.endColor = new Color(0.96f, 0.9f, 0.7f, 0.6f);
        line.sortingOrder = 60;
        line.enabled = false;

        // The menu sits on the root, not on the popup it shows and hides, so switching the popup
        // off leaves the menu's own object active.
        var menu = root.gameObject.AddComponent<UnitSelectMenu>();
        menu.panel = popup.gameObject;
        menu.selectedUnitMenuPanel = rect;
        menu.onSelectEntity = channels.SelectEntity;
        menu.onUnitCommandEvent = channels.UnitCommands;
        menu.onSelectSlottableSpecEvent = channels.SelectCard;
        menu.onShouldClosePopupInGameMenusEvent = channels.ClosePopups;
        menu.slotInfoPanel = info;
        menu.slotInfoPanelMiner = minerInfo;
        menu.lineRenderer = line;
        menu.selectUnitCue = selectCue;

        // Ties a button to one input command. The frame is read at the click, not while building,
        // because the command spec comes from that frame's simulation config. With no predicted
        // frame the click still sounds but no command goes out.
        void Command(Button button, Func<InputCommands, AssetRefInputCommandSpec> which) => button.onClick.AddListener(() =>
        {
            clickCue?.Play();
            if (menu.PredictedFrame is { } frame) menu.CommandUnit(which(frame.SimulationConfig.InputCommands));
        });

        var stances = Row("UnitStanceButtons", rect);
        var attack = RowButton("UnitAttack", stances, "Attack", 0, 2, CommandColor);
        var garrison = RowButton("UnitGarrison", stances, "Garrison", 1, 2);
        Command(attack, c => c.AttackWithUnit);
        Command(garrison, c => c.GarrisonUnit);
        menu.unitStanceButtons = stances.gameObject;

        var miners = Row("MinerControls", rect);
        var gold = RowButton("MineGold", miners, "Mine Gold", 0, 2, new Color(0.6f, 0.48f, 0.16f));
        var crystal = RowButton("MineCrystal", miners, "Mine Crystal", 1, 2, new Color(0.3f, 0.36f, 0.62f));
        Command(gold, c => c.MineGold);
        // The button says crystal, but the command it sends is named MineMana in the simulation
        // config.
        Command(crystal, c => c.MineMana);
        var minerPanel = miners.gameObject.AddComponent<MinerControlsPanel>();
        minerPanel.mineGoldButton = gold;
        minerPanel.mineCrystalButton = crystal;
        minerPanel.Listen(channels.UnitCommands);

        var control = Row("ControlPanel", rect);
        Command(RowButton("TakeControl", control, "Take Control", 0, 1, CommandColor), c => c.ControlUnit);
        menu.controlPanel = control.gameObject;

        var group = Row("GroupControls", rect);
        // The inner row exists so that the group controls can have a canvas group of their own,
        // apart from the one on the outer row that also carries the view.
        var groupRow = UiBuilder.CreateRect("GroupControlsRow", group);
        var badge = UiBuilder.CreateImage("GroupCountBadge", groupRow, new Color(0.85f, 0.3f, 0.22f), cornerRadius: 24);
        badge.raycastTarget = false;
        Place(badge.rectTransform!, new Vector2(0, 0.5f), new Vector2(52, 52), Vector2.Zero);
        var count = UiBuilder.CreateText("GroupCount", badge.transform, "", 28);
        var groupButtons = UiBuilder.CreateRect("GroupButtons", groupRow);
        // The badge is 52 wide at the left edge, so starting the buttons at 64 leaves a gap of 12
        // after it.
        groupButtons.offsetMin = new Vector2(64, 0);
        var attackAll = RowButton("GroupAttack", groupButtons, "Attack All", 0, 3, CommandColor, 24);
        var garrisonAll = RowButton("GroupGarrison", groupButtons, "Garrison All", 1, 3, fontSize: 24);
        var holdAll = RowButton("GroupHold", groupButtons, "Hold All", 2, 3, fontSize: 24);
        Command(attackAll, c => c.AttackWithUnitType);
        Command(garrisonAll, c => c.GarrisonUnitType);
        Command(holdAll, c => c.HoldWithUnitType);
        var groups = group.gameObject.AddComponent<AllUnitOfTypeControlView>();
        groups.countText = count;
        groups.allCanvasGroup = group.gameObject.AddComponent<CanvasGroup>();
        groups.groupControlsCanvasGroup = groupRow.gameObject.AddComponent<CanvasGroup>();
        // The view gets the single unit's button and the group's button for the same order
        // together. Hold has only the group button, as the stance row offers no hold.
        groups.attackButtons.AddRange([attack, attackAll]);
        groups.garrisonButtons.AddRange([garrison, garrisonAll]);
        groups.holdButtons.Add(holdAll);

        // The close button is not a row: it is pinned to the popup's top right corner and Relayout
        // never moves it. It covers x from 502 to 554, while a title in an information row ends at
        // 18 + 474 = 492, so the two do not overlap.
        var close = UiBuilder.CreateButton("ClosePopup", rect, "×", background: new Color(0, 0, 0, 0), fontSize: 34);
        Place(close.rectTransform!, new Vector2(1, 1), new Vector2(52, 52), new Vector2(-6, -6));
        close.onClick.AddListener(() =>
        {
            clickCue?.Play();
            // Only raises the channel and hides nothing itself. The menu was given the same
            // channel above.
            channels.ClosePopups.Raise();
        });

        // The array order is the order on screen from top to bottom. The heights are functions
        // because they depend on what is shown at the time of each layout, and -1 means the row
        // takes no space. A new row must be added here too, or it stays at the top of the popup,
        // over the others. A group row needs a count of at least two: with one unit it is left
        // out.
        var rows = new (GameObject Row, Func<float> Height)[]
        {
            (info.gameObject, () => LayoutInfo(info)),
            (minerInfo.gameObject, () => LayoutInfo(minerInfo)),
            (status.gameObject, () => status.Shown.Count > 0 ? 34 : -1),
            (stances.gameObject, () => ButtonHeight),
            (miners.gameObject, () => ButtonHeight),
            (control.gameObject, () => ButtonHeight),
            (group.gameObject, () => groups.Count >= 2 ? ButtonHeight : -1),
        };
        // The delegate reads active flags, counts and text widths as they are when it runs, so it
        // has to run again after any of them change.
        menu.relayout = () => Relayout(rect, rows);
        popup.gameObject.SetActive(false);

        BuildReleaseButton(canvas, channels, clickCue);
        BuildInfoPanelManager(canvas, channels);
        return menu;
    }

    /// <summary>The slot bar's cards: hold info on every card, the general's tap on each card that may be a general.</summary>
    public static void WireSlotBar(Transform canvas, SelectionChannels channels)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(channels);
        // Inactive items are included, so cards that are hidden at this moment are wired as well.
        // Items created after this call get nothing, and nothing here checks for components added
        // by an earlier call, so call it once, after the slot bar is built.
        foreach (var item in canvas.GetComponentsInChildren<SlotItem>(includeInactive: true))
        {
            var general = item.gameObject.AddComponent<GeneralSlotView>();
            general.onEntitySelected = channels.SelectEntity;
            general.onUnitCommandEvent = channels.UnitCommands;
            general.actionThatClosesInfo = channels.InfoClose;
            // An item without a button keeps the general's view added above and only goes without
            // the hold trigger, which needs a button to sit on.
            if (item.activateButton is null) continue;
            var hold = item.activateButton.gameObject.AddComponent<InfoPanelHoldTrigger>();
            hold.onRequestedInfoPanelEventChannel = channels.InfoRequests;
            hold.onRequestInfoPanelClose = channels.InfoClose;
            hold.timeToHoldBeforeTriggering = HoldSeconds;
        }
    }

    /// <summary>
    /// Makes the panel's parts with empty texts and mostly without positions, since LayoutInfo
    /// places the lines each time from what is active. It is called twice, giving the ordinary and
    /// the miner panel the same structure under different names.
    /// </summary>
    private static SlotInfoPanel BuildInfoPanel(string name, RectTransform parent)
    {
        var root = Row(name, parent);
        var panel = root.gameObject.AddComponent<SlotInfoPanel>();
        panel.title = UiBuilder.CreateText("Title", root, "", 34, TextAnchor.MiddleLeft);
        Place(panel.title.rectTransform!, new Vector2(0, 1), new Vector2(InnerWidth - 50, 46), Vector2.Zero);

        panel.attackDamageIcon = Pill("AttackDamageIcon", root, "DMG", new Color(0.72f, 0.3f, 0.24f));
        panel.attackDamage = UiBuilder.CreateText("AttackDamage", root, "", 26, TextAnchor.MiddleLeft);
        panel.healthIcon = Pill("HealthIcon", root, "HP", new Color(0.27f, 0.58f, 0.32f));
        panel.health = UiBuilder.CreateText("Health", root, "", 26, TextAnchor.MiddleLeft);

        var effects = UiBuilder.CreateRect("Effects", root);
        panel.effectsParent = effects;
        var effect = UiBuilder.CreateRect("EffectItem", effects).gameObject.AddComponent<DamageEffectInfoItem>();
        effect.image = UiBuilder.CreateImage("EffectIcon", effect.transform, Color.white, cornerRadius: 11);
        effect.image.raycastTarget = false;
        Place(effect.image.rectTransform!, new Vector2(0, 0.5f), new Vector2(22, 22), Vector2.Zero);
        effect.text = UiBuilder.CreateText("EffectText", effect.transform, "", 24, TextAnchor.MiddleLeft, SubtleText);
        effect.text.rectTransform!.offsetMin = new Vector2(32, 0);
        // Left inactive, as is the tag item below, so LayoutInfo does not count it or reserve
        // space for it while it stays off.
        effect.gameObject.SetActive(false);

        var tags = UiBuilder.CreateRect("Tags", root);
        panel.tagsParent = tags;
        var tag = UiBuilder.CreateRect("TagItem", tags).gameObject.AddComponent<TagItem>();
        tag.backingImage = tag.gameObject.AddComponent<Image>();
        tag.backingImage.cornerRadius = 14;
        tag.backingImage.raycastTarget = false;
        tag.text = UiBuilder.CreateText("TagText", tag.transform, "", 22);
        tag.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>A small captioned badge standing for a figure's meaning.</summary>
    private static GameObject Pill(string name, RectTransform parent, string caption, Color color)
    {
        var pill = UiBuilder.CreateImage(name, parent, color, cornerRadius: 8);
        pill.raycastTarget = false;
        UiBuilder.CreateText("Caption", pill.transform, caption, 20);
        return pill.gameObject;
    }

    /// <summary>Stacks the information panel's lines and returns its height.</summary>
    private static float LayoutInfo(SlotInfoPanel panel)
    {
        var y = 0f;
        Place(panel.title!.rectTransform!, new Vector2(0, 1), new Vector2(InnerWidth - 50, 46), new Vector2(0, y));
        y -= 50;
        var damage = panel.attackDamage!.gameObject.activeSelf;
        var health = panel.health!.gameObject.activeSelf;
        if (damage || health)
        {
            var x = 0f;
            if (damage)
            {
                // The badge is 28 high beside a text of 36, so moving it down by 4 centres it on
                // the text.
                Place((RectTransform)panel.attackDamageIcon!.transform, new Vector2(0, 1), new Vector2(PillWidth, 28), new Vector2(x, y - 4));
                // Damage text takes the width it needs, up to 524 - 200 = 324, so a long figure
                // cannot push health without limit. With a preferred width of 42 the text gets 50,
                // and health starts at 54 + 10 + 50 + 24 = 138. Without damage, x stays 0 and
                // health moves to the left edge.
                var width = MathF.Min(panel.attackDamage.preferredWidth + 8, InnerWidth - 200);
                Place(panel.attackDamage.rectTransform!, new Vector2(0, 1), new Vector2(width, 36), new Vector2(x + PillWidth + 10, y));
                x += PillWidth + 10 + width + 24;
            }
            if (health)
            {
                Place((RectTransform)panel.healthIcon!.transform, new Vector2(0, 1), new Vector2(PillWidth, 28), new Vector2(x, y - 4));
                Place(panel.health.rectTransform!, new Vector2(0, 1), new Vector2(120, 36), new Vector2(x + PillWidth + 10, y));
            }
            y -= 42;
        }
        // Searches inactive objects too and then filters by each item's own flag. That way the
        // items are still found when a parent, such as the popup, is switched off during the
        // layout.
        var effects = panel.effectsParent!.GetComponentsInChildren<DamageEffectInfoItem>(includeInactive: true).Where(e => e.gameObject.activeSelf).ToArray();
        if (effects.Length > 0)
        {
            var effectsRect = (RectTransform)panel.effectsParent;
            // The items are placed inside the container, so their offsets start again at 0: the
            // third one sits at -64. Each is 30 high in a step of 32, which leaves 2 between them.
            Place(effectsRect, new Vector2(0, 1), new Vector2(InnerWidth, effects.Length * 32), new Vector2(0, y));
            for (var i = 0; i < effects.Length; i++)
                Place((RectTransform)effects[i].transform, new Vector2(0, 1), new Vector2(InnerWidth, 30), new Vector2(0, -i * 32));
            y -= (effects.Length * 32) + 6;
        }
        var tags = panel.tagsParent!.GetComponentsInChildren<TagItem>(includeInactive: true).Where(t => t.gameObject.activeSelf).ToArray();
        if (tags.Length > 0)
        {
            Place((RectTransform)panel.tagsParent, new Vector2(0, 1), new Vector2(InnerWidth, 32), new Vector2(0, y));
            var x = 0f;
            foreach (var tag in tags)
            {
                // Tags sit side by side on one line, each as wide as its text plus 28. A text of
                // 60 gives a tag of 88, and the next tag starts at 96.
                var width = tag.text!.preferredWidth + 28;
                Place((RectTransform)tag.transform, new Vector2(0, 1), new Vector2(width, 32), new Vector2(x, 0));
                x += width + 8;
            }
            y -= 38;
        }
        return -y;
    }

    /// <summary>
    /// Makes three icons in advance, all inactive. At 150 wide in steps of 160 they start at 0, 160
    /// and 320 and end at 470, inside the 524 of the row; a fourth would end at 630, past its edge.
    /// </summary>
    private static InfoStatusView BuildStatusRow(RectTransform parent)
    {
        var row = Row("InfoStatus", parent);
        var view = row.gameObject.AddComponent<InfoStatusView>();
        for (var i = 0; i < 3; i++)
        {
            var icon = UiBuilder.CreateRect($"StatusIcon{i}", row).gameObject.AddComponent<InfoStatusIcon>();
            Place((RectTransform)icon.transform, new Vector2(0, 1), new Vector2(150, 30), new Vector2(i * 160, 0));
            icon.image = icon.gameObject.AddComponent<Image>();
            icon.image.cornerRadius = 15;
            icon.image.raycastTarget = false;
            icon.label = UiBuilder.CreateText("StatusLabel", icon.transform, "", 20);
            icon.gameObject.SetActive(false);
        }
        return view;
    }

    /// <summary>Stacks the shown rows from the top and fits the popup around them.</summary>
    private static void Relayout(RectTransform popup, (GameObject Row, Func<float> Height)[] rows)
    {
        var y = -Pad;
        foreach (var (row, height) in rows)
        {
            if (!row.activeSelf) continue;
            var h = height();
            if (h < 0) continue;
            Place((RectTransform)row.transform, new Vector2(0, 1), new Vector2(InnerWidth, h), new Vector2(Pad, y));
            y -= h + RowGap;
        }
        popup.sizeDelta = new Vector2(PopupWidth, -y - RowGap + Pad);
    }

    /// <summary>
    /// Gives a row its width and left margin. Its y of 0 and its height hold only until Relayout
    /// places it.
    /// </summary>
    private static RectTransform Row(string name, RectTransform parent)
    {
        var row = UiBuilder.CreateRect(name, parent);
        Place(row, new Vector2(0, 1), new Vector2(InnerWidth, ButtonHeight), new Vector2(Pad, 0));
        return row;
    }

    /// <summary>
    /// Splits the row into equal shares by anchors, so the buttons follow the row's width. Each
    /// inner edge gives up half the gap and the outer edges none: with two buttons, the first ends
    /// 5 before the middle and the second starts 5 after it.
    /// </summary>
    private static Button RowButton(string name, RectTransform row, string label, int index, int of, Color? color = null, float fontSize = 28)
    {
        var button = UiBuilder.CreateButton(name, row, label, background: color ?? ButtonColor, fontSize: fontSize);
        var rect = button.rectTransform!;
        const float gap = 10;
        rect.anchorMin = new Vector2((float)index / of, 0);
        rect.anchorMax = new Vector2((float)(index + 1) / of, 1);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = new Vector2(index == 0 ? 0 : gap / 2, 0);
        rect.offsetMax = new Vector2(index == of - 1 ? 0 : -gap / 2, 0);
        return button;
    }

    /// <summary>
    /// The component sits on the root and only the button is switched on and off, so hiding the
    /// button leaves the component's object active. A click runs both listeners, the sound and the
    /// deselect.
    /// </summary>
    private static void BuildReleaseButton(Transform canvas, SelectionChannels channels, AudioCue? clickCue)
    {
        var root = UiBuilder.CreateRect("ReleaseControlRoot", canvas);
        var button = UiBuilder.CreateButton("ReleaseControl", root, "Release Control", background: CommandColor, fontSize: 28);
        // Under the match clock.
        Place(button.rectTransform!, new Vector2(0.5f, 1), new Vector2(300, 72), new Vector2(0, -96));
        button.onClick.AddListener(() => clickCue?.Play());
        var deselect = root.gameObject.AddComponent<DeselectUnitButton>();
        deselect.onDeselectUnitEvent = channels.UnitCommands;
        deselect.shownWhileControlling = button.gameObject;
        button.onClick.AddListener(deselect.OnDeselectButton);
        button.gameObject.SetActive(false);
    }

    /// <summary>
    /// As with the release button, the manager is kept on the root, apart from the panel it is
    /// given. The panel's centre is its pivot and its anchors are at the canvas's lower left
    /// corner, so a position set on it says where its centre goes.
    /// </summary>
    private static void BuildInfoPanelManager(Transform canvas, SelectionChannels channels)
    {
        var root = UiBuilder.CreateRect("InfoPanelRoot", canvas);
        var panel = UiBuilder.CreateImage("InfoPanel", root, new Color(0.07f, 0.08f, 0.11f, 0.96f), cornerRadius: 14);
        var rect = panel.rectTransform!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(460, 140);
        panel.raycastTarget = false;
        var text = UiBuilder.CreateText("InfoPanelText", panel.transform, "", 26, TextAnchor.MiddleCenter);
        text.rectTransform!.offsetMin = new Vector2(18, 12);
        text.rectTransform!.offsetMax = new Vector2(-18, -12);
        var manager = root.gameObject.AddComponent<InfoPanelManager>();
        manager.onRequestedInfoPanelEventChannel = channels.InfoRequests;
        manager.onRequestInfoPanelClose = channels.InfoClose;
        manager.panel = panel.gameObject;
        manager.message = text;
    }

    /// <summary>
    /// Uses one point as both anchor and pivot, so the position is the offset between the same
    /// corner of the parent and of the rectangle. With (1, 1) and (-6, -6), the top right corner
    /// lies 6 inside the parent's. Downward offsets are negative.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
