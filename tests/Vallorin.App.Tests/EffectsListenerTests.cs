using Vallorin.Framework.Utilities;
using Vallorin.Headless;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

public sealed class EffectsListenerTests
{
    /// <param name="Numbers">Texts of the numbers other than damage numbers.</param>
    /// <param name="Shown">Per key of a damage event, the damage numbers made on its deliveries to the listener.</param>
    /// <param name="ShownText">Per key of a damage event that made a number, the number's text.</param>
    /// <param name="Confirmed">Keys of the damage events of the confirmed course that make a number, with their text.</param>
    private sealed record Run(Dictionary<string, int> Made, Dictionary<string, int> Numbers, int Hits, int BloodSprays, int PooledCopies, int ActiveAtMost,
        HashSet<Engine.Color> BloodColours, HashSet<Engine.Color> PaletteColours, int DamageNumbers, Dictionary<int, int> Shown, Dictionary<int, string> ShownText,
        Dictionary<int, string> Confirmed);

    private static Run Play(string match, int ticks, int jitter, bool blood = true)
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", match));
        var report = new ReportOptions(ticks, 0, false) { Match = new HeadlessOptions { RollbackJitter = jitter, ViewEvents = ViewEventDispatcher.Create } };
        using var host = new Engine.Headless.HeadlessHost();
        using var reporter = MatchReporter.Begin(script, report, TextWriter.Null);
        var context = MatchViewContext.Of(host.Engine);
        context.Runner = reporter.Match.ViewRunner;
        var views = new ViewLibrary(script.Assets);
        using (host.Engine.MakeCurrent())
        {
            MapScenes.Register(host.Engine, script.Assets, views);
            host.Engine.Scenes.LoadSceneAsync(script.Assets.FindAsset<Deterministic.BattleMap>(script.RuntimeConfig.Map.Id)!.Scene, Engine.LoadSceneMode.Single);
        }
        host.Engine.Hooks.Runner += () => { if (!reporter.IsDone) reporter.Step(); };
        host.Step(2);
        var made = new Dictionary<string, int>();
        var shown = new Dictionary<int, int>();
        var shownText = new Dictionary<int, string>();
        var confirmed = new Dictionary<int, string>();
        var damageNumbers = 0;
        var numbersCounted = 0;
        reporter.Match.EventDelivered += ev =>
        {
            if (ev is EventUnitDamaged hit && hit.HasHealthTick && hit.DamageParameters.Damage != default)
                confirmed.Add(hit.RepeatKey, EffectsListener.DamageText(hit.DamageParameters.Damage));
        };
        var numbers = new Dictionary<string, int>();
        // Melee hits and arrows struck into bodies: each bleeds once.
        var meleeHits = 0;
        var bloodColours = new HashSet<Engine.Color>();
        var paletteColours = new HashSet<Engine.Color>();
        EffectsListener listener;
        using (host.Engine.MakeCurrent())
        {
            listener = Engine.EngineObject.FindObjectOfType<EffectsListener>()!;
            listener.hasBloodEffects!.Value = blood;
            var damageSpecs = new[] { listener.assetRefDamageTickVFX, listener.assetRefBurnTickVFX, listener.assetRefPoisonTickVFX, listener.assetRefElectricTickVFX }
                .Select(listener.Library.Find).OfType<VFXSpecAsset>().ToHashSet();
            listener.EffectCreated += (spec, effect) =>
            {
                made[spec.name] = made.GetValueOrDefault(spec.name) + 1;
                if (spec.name == "blood-spray" && effect.GetComponent<BloodColorPalette>() is { } palette)
                {
                    bloodColours.Add(effect.GetComponentInChildren<Engine.ParticleSystem>()!.startColor.color);
                    paletteColours.UnionWith([palette.greenUser, palette.blueUser, palette.redUser, palette.yellowUser]);
                }
                if (effect.GetComponent<Tick>() is { } tick && !damageSpecs.Contains(spec)) numbers[tick.Text] = numbers.GetValueOrDefault(tick.Text) + 1;
            };
            context.Game!.Events.Subscribe<EventMeleeHitUnit>(listener, _ => meleeHits++);
            // Subscribed after the listener, so each delivery finds the number it made, if any, already counted.
            Engine.GameObject? lastNumber = null;
            listener.EffectCreated += (spec, effect) =>
            {
                if (!damageSpecs.Contains(spec)) return;
                damageNumbers++;
                lastNumber = effect;
            };
            context.Game.Events.Subscribe<EventUnitDamaged>(listener, ev =>
            {
                shown[ev.RepeatKey] = shown.GetValueOrDefault(ev.RepeatKey) + damageNumbers - numbersCounted;
                if (damageNumbers > numbersCounted) shownText[ev.RepeatKey] = lastNumber!.GetComponent<Tick>()!.Text;
                numbersCounted = damageNumbers;
            });
            // An arrow that strikes a body bleeds too, where it struck.
            var arrows = Engine.EngineObject.FindObjectOfType<ArrowStickInBodyManager>()!;
            var bleed = arrows.spawnDamagedEffect;
            arrows.spawnDamagedEffect = (frame, unit, point, hit) =>
            {
                meleeHits++;
                bleed?.Invoke(frame, unit, point, hit);
            };
        }
        var activeAtMost = 0;
        while (!reporter.IsDone)
        {
            host.Step();
            using var _ = host.Engine.MakeCurrent();
            activeAtMost = Math.Max(activeAtMost, Engine.EngineObject.FindObjectsOfType<Tick>().Length);
        }
        using (host.Engine.MakeCurrent())
        {
            var pools = ObjectPoolManager.Find()!;
            return new Run(made, numbers, meleeHits, made.GetValueOrDefault("blood-spray"), pools.Pools.Values.Sum(p => p.Made), activeAtMost, bloodColours, paletteColours,
                damageNumbers, shown, shownText, confirmed);
        }
    }

    /// <summary>
    /// A battle shows damage numbers, blood on melee hits and named spell art, from pooled copies; under rollbacks of
    /// up to 8 ticks each de-duplicated event still gives exactly one effect, so the counts match the straight run.
    /// Melee-hit blood is not de-duplicated: a re-simulated hit bleeds again, so only its share of hits is compared.
    /// Damage numbers are checked event by event: a prediction made before a late remote command arrived can raise
    /// hits the confirmed course never has (another health after the hit is another event), and the client shows
    /// those as it simulates them; what must hold is that every event shows once, and none of the confirmed course
    /// is missed.
    /// </summary>
    [Fact]
    public void EachEventGivesOneEffectWithOrWithoutRollbacks()
    {
        var straight = Play("full-roster.json", 16000, 0);
        var jittered = Play("full-roster.json", 16000, 8);
        Assert.True(straight.Made.GetValueOrDefault("damage-number") > 50, string.Join(", ", straight.Made));
        Assert.True(straight.BloodSprays > 20, $"{straight.BloodSprays} blood sprays");
        Assert.Equal(straight.Hits, straight.BloodSprays);
        Assert.Equal(jittered.Hits, jittered.BloodSprays);
        foreach (var (name, count) in straight.Made.Where(p => p.Key is not ("blood-spray" or "blood-splat" or "damage-number" or "burn-number" or "poison-number" or "electric-number")))
            Assert.True(jittered.Made.GetValueOrDefault(name) == count, $"{name}: {count} straight, {jittered.Made.GetValueOrDefault(name)} with rollbacks");
        Assert.Equal(straight.Numbers, jittered.Numbers);
        // Straight, the listener sees the confirmed course alone and shows each of its hits once, with its damage.
        Assert.Equal(straight.Confirmed, straight.ShownText);
        Assert.All(straight.Shown.Values, n => Assert.InRange(n, 0, 1));
        // With rollbacks the confirmed course is the same; each hit delivered shows once at most however often its
        // tick is simulated, and every confirmed hit shows, with its damage.
        Assert.Equal(straight.Confirmed, jittered.Confirmed);
        Assert.All(jittered.Shown, p => Assert.True(p.Value <= 1, $"hit {p.Key} showed {p.Value} numbers"));
        var missed = jittered.Confirmed.Where(p => jittered.ShownText.GetValueOrDefault(p.Key) != p.Value).ToList();
        Assert.True(missed.Count == 0, $"{missed.Count} confirmed hits showed no number or another with rollbacks");
        Assert.Equal(jittered.DamageNumbers, jittered.Shown.Values.Sum());
        // Copies come from pools that grew only while all their copies were in use.
        Assert.True(straight.PooledCopies >= 10 * 27 && straight.PooledCopies % 10 == 0, $"{straight.PooledCopies} copies");
        Assert.InRange(straight.ActiveAtMost, 1, straight.PooledCopies);
    }

    /// <summary>
    /// Blood takes the hit unit's colour by its relation to the viewer (a spectator sees the left side as its own:
    /// green or blue blood there, red or yellow on the right); with the player's blood setting off no blood shows, and
    /// the numbers stay.
    /// </summary>
    [Fact]
    public void BloodIsInTeamColoursAndTheBloodSettingTurnsItOff()
    {
        var on = Play("full-roster.json", 15500, 0);
        Assert.Subset(on.PaletteColours, on.BloodColours);
        Assert.True(on.BloodColours.Count >= 2, string.Join(", ", on.BloodColours));
        var off = Play("full-roster.json", 15500, 0, blood: false);
        Assert.True(off.Hits > 0);
        Assert.Equal(0, off.BloodSprays + off.Made.GetValueOrDefault("blood-splat"));
        Assert.Equal(on.Made["damage-number"], off.Made["damage-number"]);
    }
}
