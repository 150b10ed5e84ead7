using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Hud;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Autoplay;

/// <summary>Finds a unit on the battlefield to click, as a player would see it: on screen and not covered by the interface.</summary>
public static class AutoplayUnits
{
    public const string EnemyPrefix = "enemy:";

    /// <summary>The middle of a unit view's box on the screen now, or none when it is gone.</summary>
    public static Vector2? Middle(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.Exists() || target.GetComponent<EntityView>() is not { } view || FrameView.Predicted is not { } frame || Camera.main is not { } camera) return null;
        return UnitScreenBounds.Of(frame, view.EntityRef, view.transform.position, camera.WorldToScreenPoint).center;
    }

    /// <summary>Whether the object is the view of a unit the card names (as <see cref="Find"/> reads it).</summary>
    public static bool Matches(GameObject? target, string card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (target?.GetComponent<EntityView>() is not { } view || FrameView.Predicted is not { } frame) return false;
        var enemy = card.StartsWith(EnemyPrefix, StringComparison.Ordinal);
        var path = enemy ? card[EnemyPrefix.Length..] : card;
        return frame.TryGet<TeamMember>(view.EntityRef, out var member) && (member.Team == PlayersTeamData.Instance.Team) != enemy
            && frame.FindAsset<SlottableSpec>(member.SlottableSpecRef.Id)?.Path == path;
    }

    /// <summary>
    /// The view of a unit built from the card (the local team's, or another team's with <see cref="EnemyPrefix"/>)
    /// whose box middle a click reaches, nearest the middle of the screen; else why there is none.
    /// </summary>
    public static GameObject? Find(Engine.Engine engine, string card, out Vector2 point, out string why)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(card);
        point = default;
        var enemy = card.StartsWith(EnemyPrefix, StringComparison.Ordinal);
        var path = enemy ? card[EnemyPrefix.Length..] : card;
        why = $"no {(enemy ? "enemy" : "own")} unit of '{path}' on the battlefield";
        if (FrameView.Predicted is not { } frame || Camera.main is not { } camera) return null;
        var own = PlayersTeamData.Instance.Team;
        var screen = new Vector2(engine.Backend.Window.Width, engine.Backend.Window.Height);
        var hits = new List<RaycastResult>();
        GameObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (entity, view) in VallorinEntityViewUpdater.AllUnits)
        {
            if (!view.Exists() || !UnitScreenBounds.IsSelectable(view) || !frame.TryGet<TeamMember>(entity, out var member)) continue;
            if ((member.Team == own) == enemy || frame.FindAsset<SlottableSpec>(member.SlottableSpecRef.Id)?.Path != path) continue;
            var box = UnitScreenBounds.Of(frame, entity, view.transform.position, camera.WorldToScreenPoint);
            var at = box.center;
            if (at.X < 0 || at.Y < 0 || at.X >= screen.X || at.Y >= screen.Y)
            {
                why = $"every unit of '{path}' is off screen";
                continue;
            }
            var probe = new PointerEventData(engine.Events) { pointerId = 0, position = at };
            engine.Events.RaycastAll(probe, hits);
            var top = hits.Count > 0 ? hits[0].gameObject : null;
            if (!ReferenceEquals(ExecuteEvents.GetEventHandler<IPointerClickHandler>(top), view.gameObject))
            {
                why = top is null ? $"a unit of '{path}' is not hit at its middle" : $"a unit of '{path}' is covered by '{top.name}'";
                continue;
            }
            var distance = MathF.Abs(at.X - (screen.X / 2));
            if (distance >= bestDistance) continue;
            best = view.gameObject;
            bestDistance = distance;
            point = at;
        }
        return best;
    }
}
