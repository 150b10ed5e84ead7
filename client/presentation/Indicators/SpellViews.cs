using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// A spell entity's view: announces the start and the end of the wind-up to its art (once each), and the end of
/// the spell. Art is wired to the three events.
/// </summary>
public class SpellView : ComponentView
{
    public EngineEvent onWindupStart = new();
    public EngineEvent onWindupFinished = new();
    public EngineEvent onFinished = new();

    private bool _hasWindupFinished;
    private bool _finished;

    public bool HasWindupFinished => _hasWindupFinished;

    /// <summary>The spell is over and this view has stopped.</summary>
    public bool IsFinished => _finished;

    protected override void Start() => onWindupStart.Invoke();

    /// <summary>Reports the end of the wind-up the first time the spell is past it.</summary>
    public void UpdateWindup(Frame frame, SpellSpec spec, int spellFrame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(spec);
        if (_hasWindupFinished || spec.IsInWindUp(frame, spellFrame)) return;
        _hasWindupFinished = true;
        onWindupFinished.Invoke();
    }

    /// <summary>Every active particle system under the view stops emitting, with its own children; what is out lives on.</summary>
    public void StopAllParticleSystems()
    {
        foreach (var system in GetComponentsInChildren<ParticleSystem>()) system.Stop(true, ParticleSystemStopBehavior.StopEmitting);
    }

    /// <summary>The spell is over: the main art narrows to nothing, the art hears it, and this view stops.</summary>
    protected void Finish(Transform main)
    {
        ArgumentNullException.ThrowIfNull(main);
        if (_finished) return;
        _finished = true;
        main.localScale = main.localScale with { X = 0 };
        onFinished.Invoke();
        // The object stays for the art to finish; the entity's timed removal ends it.
        Destroy(this);
    }
}

/// <summary>Acid rain: the rain follows the spell's current width, the clouds always span its greatest.</summary>
public sealed class AcidRainView : SpellView
{
    public Transform? main;
    public Transform? clouds;

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (PredictedFrame is { } frame) Refresh(frame);
    }

    public void Refresh(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (main is null || IsFinished) return;
        var own = transform.localScale;
        if (!frame.TryGet<AcidRainSpell>(EntityRef, out var rain))
        {
            main.localScale = new Vector3(0, own.Y, own.Z);
            Finish(main);
            return;
        }
        main.localScale = new Vector3(rain.EffectWidth.ToFloat(), own.Y, own.Z);
        if (frame.FindAsset<AcidRainSpellSpec>(rain.AcidRainSpellSpec.Id) is not { } spec) return;
        UpdateWindup(frame, spec, rain.FramesAliveFor);
        if (clouds != null) clouds.localScale = new Vector3(spec.MaxWidth.ToFloat(), own.Y, own.Z);
    }
}

/// <summary>A snow squall: its own object follows the squall's current width.</summary>
public sealed class SnowSquallView : SpellView
{
    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (PredictedFrame is { } frame) Refresh(frame);
    }

    public void Refresh(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (IsFinished) return;
        var own = transform.localScale;
        if (!frame.TryGet<SnowSquallSpell>(EntityRef, out var squall))
        {
            Finish(transform);
            return;
        }
        transform.localScale = new Vector3(squall.EffectWidth.ToFloat(), own.Y, own.Z);
        if (frame.FindAsset<SnowSquallSpellSpec>(squall.SnowSquallSpellRef.Id) is { } spec) UpdateWindup(frame, spec, squall.FramesAliveFor);
    }
}

/// <summary>A lightning storm: the shadow under it spans its extents; once the storm is over the art narrows away.</summary>
public sealed class LightningStormView : ComponentView
{
    public Transform? shadow;

    private bool _finished;

    public bool IsFinished => _finished;

    protected override void Update()
    {
        if (PredictedFrame is { } frame) Refresh(frame);
    }

    public void Refresh(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_finished) return;
        var own = transform.localScale;
        if (frame.TryGet<LightningStorm>(EntityRef, out var storm))
        {
            if (shadow != null) shadow.localScale = new Vector3(storm.Extents.ToFloat(), own.Y, own.Z);
            return;
        }
        transform.localScale = new Vector3(0, own.Y, own.Z);
        _finished = true;
        Destroy(this);
    }
}

/// <summary>Marks the visual object of a lightning strike; the bolt itself is an effect.</summary>
public sealed class LightningView : EntityView;

/// <summary>Holds the fulminate spell's asset for its art's use; no behaviour of its own.</summary>
public sealed class FulminateExplosionView : Behaviour
{
    public EzrovantFulminateSpec? fulminateSpecAsset;
}
