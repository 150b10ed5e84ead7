using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Hud;

/// <summary>
/// Builds the pointer parts of the match interface: the aiming surface at the back of the canvas with the aiming
/// line, and the spell targeting panel with its casting area and range indicator. Objects carry plain names,
/// which scripts click them by ("CastingArea", "CancelCast").
/// </summary>
public static class MatchHudInput
{
    public const string CastingAreaName = "CastingArea";
    public const string CancelCastName = "CancelCast";

    private static readonly Color HintColor = new(0.11f, 0.13f, 0.18f, 0.94f);
    private static readonly Color ButtonColor = new(0.2f, 0.24f, 0.32f);

    /// <summary>Below the units' own ray caster, so a press on a unit reaches the unit and the surface takes only the field.</summary>
    public const int AimingSurfaceSortingOrder = (int.MinValue / 2) - 1;

    /// <summary>
    /// The surface that takes drags and the taps no control takes: on a canvas of its own under every control and
    /// under the units, so each of those takes its own presses and holds first.
    /// </summary>
    public static DirectionalAimingInput BuildAimingSurface(Transform canvas, LocalInput? local)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var own = UiBuilder.CreateCanvas("AimingSurfaceCanvas", sortingOrder: AimingSurfaceSortingOrder);
        var surface = UiBuilder.CreateImage("AimingSurface", own.transform, new Color(0, 0, 0, 0));
        var aiming = surface.gameObject.AddComponent<DirectionalAimingInput>();
        aiming.Bind(local);
        var line = new GameObject("ProjectileAimingLine").AddComponent<ProjectileAimingLine>();
        var arrow = new GameObject("AimingArrow");
        arrow.transform.SetParent(line.transform);
        var marker = arrow.AddComponent<SpriteRenderer>();
        marker.size = new Vector2(0.7f, 0.15f);
        marker.color = new Color(1f, 0.9f, 0.55f, 0.8f);
        marker.sortingOrder = 2;
        line.aimingArrow = arrow;
        line.aimArrowSpriteRenderers.Add(marker);
        return aiming;
    }

    /// <summary>The targeting panel: the casting area over the field a cast may reach, its edge line, and the hint with its cancel control.</summary>
    public static SpellCastingManager BuildSpellTargeting(Transform canvas, UserCommandDataEventChannel commands, SpellCasterEventChannel begin)
    {
        var cancel = DataAsset.CreateInstance<VoidEventChannel>("cancelCastEventChannel");
        var positions = DataAsset.CreateInstance<FixedVector2EventChannel>("castAtBattleFieldPositionEventChannel");

        var root = UiBuilder.CreateRect("SpellTargeting", canvas);
        var panel = UiBuilder.CreateRect("SpellTargetingPanel", root);

        var area = UiBuilder.CreateButton(CastingAreaName, panel, "", background: new Color(1, 1, 1, 0.2f));
        area.rectTransform!.anchorMin = area.rectTransform.anchorMax = area.rectTransform.pivot = Vector2.Zero;
        var input = area.gameObject.AddComponent<CastingAreaInput>();
        input.onCastWithBattlefieldCoordinateEventChannel = positions;

        var line = UiBuilder.CreateImage("CastingRangeLine", panel, Color.white, cornerRadius: 3);
        line.rectTransform!.sizeDelta = new Vector2(8, 100);
        line.raycastTarget = false;

        var hint = UiBuilder.CreateImage("CastHint", panel, HintColor, cornerRadius: 20);
        // Under the clock, between the resources and the stance panel, clear of the field a cast lands on.
        Place(hint.rectTransform!, new Vector2(0.5f, 1), new Vector2(740, 96), new Vector2(0, -112));
        var text = UiBuilder.CreateText("CastMessage", hint.transform, "", 28);
        Place(text.rectTransform!, new Vector2(0, 0.5f), new Vector2(548, 84), new Vector2(16, 0));
        text.raycastTarget = false;
        var cancelButton = UiBuilder.CreateButton(CancelCastName, hint.transform, "Cancel", background: ButtonColor, fontSize: 28);
        Place(cancelButton.rectTransform!, new Vector2(1, 0.5f), new Vector2(160, 68), new Vector2(-12, 0));
        cancelButton.onClick.AddListener(cancel.Raise);

        var range = root.gameObject.AddComponent<CastingRange>();
        range.castSpellEventChannel = begin;
        range.cancelCastEventChannel = cancel;
        range.indicators.Add(line.gameObject);
        range.mainCastingRenderer = line;
        range.castingAreaRenderer = area.targetGraphic;
        input.range = range;

        var manager = root.gameObject.AddComponent<SpellCastingManager>();
        manager.panel = panel.gameObject;
        manager.castSpellEventChannel = begin;
        manager.cancelCastEventChannel = cancel;
        manager.castAtBattleFieldPositionEventChannel = positions;
        manager.castSlotWithCommandData = commands;
        manager.messageText = text;
        var sound = new GameObject("CastSound");
        sound.transform.SetParent(root);
        manager.soundEmitter = sound.AddComponent<AudioEventEmitter>();
        manager.soundEmitter.startPolicy = EmitterStart.Enabled;
        sound.SetActive(false);
        panel.gameObject.SetActive(false);
        return manager;
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
