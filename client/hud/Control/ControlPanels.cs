/*
 * Creates the HUD's battle controls in code, as objects under the given canvas. Build makes two
 * separate trees, one for the army's stance and miner commands and one for steering a single unit.
 * In each, a root object carries the view component, and the rects, images and buttons made below
 * it are handed to that view or to the components beside them. Place gives the controls their
 * corner, size and offset, and StanceButton repeats one button recipe for both stance rows.
 * Nothing is kept here after the build: the components hold the references.
 */
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Hud;

/// <summary>
/// Builds the army's stance panel (top right, under Pause) and the control panel of a directly controlled unit:
/// the joystick on the left, the attack and ability buttons on the right. Built after the input poll's answer, which
/// the controls bind into.
/// </summary>
public static class ControlPanels
{
    private static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 0.85f);
    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.32f);
    /// <summary>
    /// Shared by the stance bar and the outlines, so a change here recolours both.
    /// </summary>
    private static readonly Color Highlight = new(0.98f, 0.84f, 0.4f);
    private static readonly Color Muted = new(0.72f, 0.78f, 0.88f);

    /// <summary>
    /// Nothing here looks for an earlier build: a second call on the same canvas adds a second set
    /// of panels.
    /// </summary>
    public static void Build(Transform hudCanvas)
    {
        ArgumentNullException.ThrowIfNull(hudCanvas);
        BuildStance(hudCanvas);
        BuildUnitControl(hudCanvas);
    }

    private static void BuildStance(Transform parent)
    {
        var root = UiBuilder.CreateRect("StanceRoot", parent);
        var view = root.gameObject.AddComponent<StanceView>();
        var panel = UiBuilder.CreateImage("StancePanel", root, PanelColor, cornerRadius: 18);
        // Top right under Pause, over the sky: the field below is where the armies walk.
        Place(panel.rectTransform!, new Vector2(1, 1), new Vector2(560, 208), new Vector2(-24, -112));
        // The bare background lets taps through to what lies behind it; the buttons still take
        // theirs.
        panel.raycastTarget = false;
        view.panel = panel.gameObject;

        var track = UiBuilder.CreateImage("StanceBarTrack", panel.transform, new Color(0, 0, 0, 0.35f), cornerRadius: 5);
        Place(track.rectTransform!, new Vector2(0.5f, 1), new Vector2(520, 12), new Vector2(0, -14));
        track.raycastTarget = false;
        var bar = UiBuilder.CreateImage("StanceBar", track.transform, Highlight, cornerRadius: 5);
        bar.rectTransform!.Stretch();
        // A filled image shows a share of itself through its fill amount, so the bar's rect can
        // stay stretched over the whole track.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.raycastTarget = false;
        view.stanceBar = bar;

        // Each command raises the channel its voice line is spoken on.
        var voices = Presentation.Sounds.MatchSounds.Current.VoiceCommands;
        (view.attackButton, view.attackButtonOutline) = StanceButton(panel.transform, "StanceAttack", "Attack", -176, -40, outlined: true);
        (view.defendButton, view.defendButtonOutline) = StanceButton(panel.transform, "StanceDefend", "Defend", 0, -40, outlined: true, voices["defend"]);
        (view.garrisonButton, _) = StanceButton(panel.transform, "StanceGarrison", "Garrison", 176, -40, outlined: false, voices["garrison"]);
        // The attack button speaks "forward" or "attack" by where the army stands; it picks the channel itself.
        var attack = view.attackButton.gameObject.AddComponent<AttackStanceButton>();
        attack.attackEvent = voices["attack"];
        attack.forwardEvent = voices["forward"];

        var caption = UiBuilder.CreateText("MinersCaption", panel.transform, "Miners", 20, Engine.Fonts.TextAnchor.MiddleLeft, Muted);
        // The caption ends 120 from the panel's left edge, which is -160 from its middle; the
        // first miner button starts at -158, so a wider caption would run under it.
        Place(caption.rectTransform!, new Vector2(0, 0), new Vector2(100, 56), new Vector2(20, 14));
        caption.raycastTarget = false;
        (view.attackButtonMiner, _) = StanceButton(panel.transform, "MinersAttack", "Attack", -96, -128, outlined: false, voices["minerAttack"], small: true);
        (view.defendButtonMiner, _) = StanceButton(panel.transform, "MinersMine", "Mine", 36, -128, outlined: false, voices["minerDefend"], small: true);
        (view.garrisonButtonMiner, _) = StanceButton(panel.transform, "MinersGarrison", "Garrison", 168, -128, outlined: false, voices["minerGarrison"], small: true);
    }

    /// <summary>
    /// Here x runs from the panel's middle to the button's middle, and y from the panel's top edge
    /// to the button's top. Large buttons are 164 wide and set 176 apart, leaving gaps of 12; small
    /// ones are 124 wide and 132 apart, leaving 8. The returned outline is null unless one was
    /// asked for.
    /// </summary>
    private static (Selectable Button, Behaviour? Outline) StanceButton(Transform parent, string name, string label, float x, float y, bool outlined,
        Framework.DataAssets.EventChannels.VoidEventChannel? voice = null, bool small = false)
    {
        var size = small ? new Vector2(124, 56) : new Vector2(164, 72);
        Image? outline = null;
        if (outlined)
        {
            // The ring around the button the army would most usefully press next.
            outline = UiBuilder.CreateImage(name + "Outline", parent, Highlight, cornerRadius: 16);
            // The pivot is at the top middle, so 8 more in each direction needs a lift of 4 to
            // leave an even rim: a 164 by 72 button at y -40 gets a 172 by 80 outline at -36,
            // reaching 4 past every side.
            Place(outline.rectTransform!, new Vector2(0.5f, 1), size + new Vector2(8, 8), new Vector2(x, y + 4));
            outline.raycastTarget = false;
            outline.enabled = false;
        }
        var button = UiBuilder.CreateButton(name, parent, label, background: ButtonColor, fontSize: small ? 22 : 28);
        Place(button.rectTransform!, new Vector2(0.5f, 1), size, new Vector2(x, y));
        // The click stays latched until the input poll reads it, so a tap between two polls is not
        // lost. The channel may be null, as for the army's attack button; the click is then
        // latched without raising one.
        button.gameObject.AddComponent<OnClickSimButton>().onPressEventChannel = voice;
        return (button, outline);
    }

    private static void BuildUnitControl(Transform parent)
    {
        var root = UiBuilder.CreateRect("UnitControlRoot", parent);
        // The view sits on the root, not on the panel it hides: on the panel it would switch
        // itself off and its Update would stop looking for a new game.
        var control = root.gameObject.AddComponent<UnitControl>();
        var panel = UiBuilder.CreateRect("UnitControlPanel", root);
        control.panel = panel.gameObject;

        // The joystick: a ring, and a knob that follows the drag within it.
        var ring = UiBuilder.CreateImage("Joystick", panel, new Color(0.11f, 0.13f, 0.18f, 0.55f), cornerRadius: 110);
        Place(ring.rectTransform!, new Vector2(0, 0), new Vector2(220, 220), new Vector2(48, 290));
        var knob = UiBuilder.CreateImage("JoystickKnob", ring.transform, new Color(0.85f, 0.88f, 0.95f, 0.9f), cornerRadius: 45);
        // Anchored to the ring's middle, so a zero offset is the rest position that Joystick
        // resets to and measures its direction from.
        Place(knob.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(90, 90), Vector2.Zero);
        knob.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        knob.raycastTarget = false;
        var joystick = ring.gameObject.AddComponent<Joystick>();
        joystick.joystick = knob.rectTransform;
        // A drag to (140, 0) leaves the knob at (70, 0). There its rim, 45 from its middle,
        // reaches 115, just past the ring's radius of 110.
        joystick.maxDistanceFromCenter = 70;
        var steer = ring.gameObject.AddComponent<JoystickAutoSteerOnControl>();
        // Falls from 1 to 0 over 2 seconds, the same span as autoSteerTime, so the two should
        // change together. After 0.5 seconds it gives 0.75, which puts the knob 52.5 from the
        // middle.
        steer.steerFallOffCurve = AnimationCurve.Linear(0, 1, 2, 0);

        var attack = UiBuilder.CreateButton("ControlAttack", panel, "Strike", background: ButtonColor, fontSize: 30);
        Place(attack.rectTransform!, new Vector2(1, 0), new Vector2(170, 110), new Vector2(-24, 500));
        attack.gameObject.AddComponent<AttackButton>();
        var sorter = panel.gameObject.AddComponent<AbilityButtonSorter>();
        sorter.attackButton = attack.rectTransform;
        // The two positions repeat the starting offsets of the attack button and the first ability
        // button; move them together.
        sorter.position1 = Anchor(panel, "ControlPosition1", new Vector2(-24, 500));
        sorter.position2 = Anchor(panel, "ControlPosition2", new Vector2(-212, 500));
        // Three buttons match the three ability delegates that LocalInput polls; a fourth would
        // have no input to fill.
        for (var i = 0; i < 3; i++)
        {
            var ability = UiBuilder.CreateButton("Ability" + i, panel, "", background: ButtonColor, fontSize: 24);
            // The step of 188 is the width of 170 plus a gap of 18, so the buttons run leftwards
            // at -212, -400 and -588.
            Place(ability.rectTransform!, new Vector2(1, 0), new Vector2(170, 110), new Vector2(-212 - (i * 188), 500));
            var fill = UiBuilder.CreateImage("AbilityCooldown", ability.transform, new Color(0, 0, 0, 0.55f), cornerRadius: 12);
            fill.rectTransform!.Stretch();
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Vertical;
            fill.fillOrigin = 1;
            // Starts empty, so the button is not shaded before a cooldown is shown.
            fill.fillAmount = 0;
            fill.raycastTarget = false;
            var button = ability.gameObject.AddComponent<AbilityButton>();
            button.abilityIndex = i;
            button.cooldown = fill;
            button.text = ability.GetComponentInChildren<Text>(includeInactive: true);
            if (i == 0) sorter.abilityButton = ability.rectTransform;
        }
    }

    /// <summary>
    /// An empty rect with the same corner and size as the attack and ability buttons, so it marks
    /// exactly the area one of them covers.
    /// </summary>
    private static RectTransform Anchor(Transform parent, string name, Vector2 position) =>
        UiBuilder.CreateRect(name, parent, new Vector2(1, 0), new Vector2(170, 110), position);

    /// <summary>
    /// Anchor and pivot are the same point, so the position is the gap between that point of the
    /// parent and the same point of the rect: anchor (1, 1) with (-24, -112) puts the top right
    /// corner 24 left of and 112 below the parent's. With both anchors equal, sizeDelta is the
    /// plain size.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
