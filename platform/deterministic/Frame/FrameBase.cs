namespace Vallorin.Deterministic;

/// <summary>
/// The framework's half of a frame: the whole state of one match at one tick. Entities, components, the heap,
/// framework slots and the game's opaque global block all live in unmanaged memory, so a copy is a handful
/// of block copies and one serializer walk gives checksums and snapshots.
/// </summary>
public abstract unsafe partial class FrameBase
{
    private readonly EntityStore _entities;
    private readonly ComponentBuffer?[] _buffers;
    private FrameworkState* _framework;
    private byte* _globals;
    private ulong* _systemBits;
    private int _systemBitCount;
    private RngSession* _rng;

    /// <summary>ComponentSet words that can hold this table's ids.</summary>
    private readonly int _componentWords;

    protected FrameBase(FrameContext context, FrameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(setup);
        Context = context;
        Components = setup.Components;
        Systems = setup.Systems;
        if (setup.GlobalsSize < 0 || setup.GlobalsAlignment is <= 0 or > NativeBlock.Alignment
            || (setup.GlobalsAlignment & (setup.GlobalsAlignment - 1)) != 0)
        {
            throw new ArgumentException(
                $"Global block of {setup.GlobalsSize} bytes aligned to {setup.GlobalsAlignment} is not supported.", nameof(setup));
        }
        GlobalsSize = setup.GlobalsSize;
        _globals = (byte*)NativeBlock.Alloc(setup.GlobalsSize);
        _framework = (FrameworkState*)NativeBlock.Alloc(sizeof(FrameworkState));
        _systemBits = _framework->SystemBits;
        _systemBitCount = FrameworkState.DefaultSystemWords * 64;
        _rng = &_framework->Rng;
        Heap = new FrameHeap(setup.HeapPageShift, setup.HeapPageCount);
        _entities = new EntityStore(setup.EntityCapacity);
        _buffers = new ComponentBuffer?[Components.Count];
        _componentWords = (Components.Count + 63) / 64;
        for (var id = 1; id < Components.Count; id++)
        {
            if (Components[id] is { } info)
            {
                _buffers[id] = new ComponentBuffer(info);
            }
        }
        DynamicAssets = context.AssetServices?.CreateDynamicAssets();
        BuildFrameworkSignals();
        foreach (var system in Systems)
        {
            if (system.RuntimeIndex < 0)
            {
                throw new ArgumentException($"System {system.Name} has no runtime index; build the list with SystemList.", nameof(setup));
            }
            SetSystemBit(system.RuntimeIndex, system.StartEnabled);
        }
    }

    public FrameContext Context { get; }

    public ComponentTable Components { get; }

    /// <summary>The flattened system list this frame runs.</summary>
    public SystemBase[] Systems { get; }

    /// <summary>The tick this frame holds; frame 0 is the initial frame.</summary>
    public int Number { get; set; }

    /// <summary>True when the frame was simulated from confirmed input of every player.</summary>
    public bool IsVerified
    {
        get
        {
            AskedWhetherVerified |= !_isVerified;
            return _isVerified;
        }
        set => _isVerified = value;
    }

    /// <summary>
    /// Set when <see cref="IsVerified"/> answered false since the runner last cleared it: a predicted tick that never
    /// asked ran exactly as its verified run would, so the runner may take it as verified when its input was right.
    /// </summary>
    internal bool AskedWhetherVerified { get; set; }

    private bool _isVerified;

    public bool IsPredicted => !IsVerified;

    public FrameHeap Heap { get; }

    /// <summary>The frame's dynamic asset database, when the context has asset services.</summary>
    public IFrameDynamicAssets? DynamicAssets { get; }

    /// <summary>The game's global block: <see cref="GlobalsSize"/> bytes, zero-filled at construction.</summary>
    public byte* GlobalBlock => _globals;

    public int GlobalsSize { get; }

    public bool IsFreed => _globals == null;

    /// <summary>The frame's random generator: a field of the game's global block once bound, else framework state.</summary>
    public RngSession* RNG => _rng;

    /// <summary>Moves the random generator into the game's global block, carrying over its current state.</summary>
    protected void BindRng(RngSession* target)
    {
        if (target == null)
        {
            throw new ArgumentNullException(nameof(target));
        }
        *target = *_rng;
        _framework->Rng = default;
        _rng = target;
    }

    /// <summary>Raw type-id based component access for generated and framework code.</summary>
    public FrameUnsafe Unsafe => new(this);

    /// <summary>A framework slot (see <see cref="FrameworkSlot"/>), part of the frame state.</summary>
    public ref int GetFrameworkSlot(FrameworkSlot slot)
    {
        if ((uint)slot >= FrameworkState.SlotCount)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Unknown framework slot.");
        }
        return ref _framework->Slots[(int)slot];
    }

    /// <summary>
    /// Moves the system enable bits into the game's global block (<paramref name="wordCount"/> 64-bit words at
    /// <paramref name="words"/>), carrying over the bits set so far.
    /// </summary>
    protected void BindSystemBits(ulong* words, int wordCount)
    {
        if (words == null || wordCount <= 0)
        {
            throw new ArgumentException("The system bit block needs at least one word.", nameof(wordCount));
        }
        if (wordCount * 64 < Systems.Length)
        {
            throw new ArgumentException($"{wordCount * 64} system bits cannot hold {Systems.Length} systems.", nameof(wordCount));
        }
        for (var i = 0; i < wordCount; i++)
        {
            words[i] = i < FrameworkState.DefaultSystemWords ? _framework->SystemBits[i] : 0;
        }
        for (var i = 0; i < FrameworkState.DefaultSystemWords; i++)
        {
            _framework->SystemBits[i] = 0;
        }
        _systemBits = words;
        _systemBitCount = wordCount * 64;
    }

    public bool IsSystemEnabled(int runtimeIndex)
        => (uint)runtimeIndex < (uint)_systemBitCount && (_systemBits[runtimeIndex >> 6] & (1UL << (runtimeIndex & 63))) != 0;

    /// <summary>Whether the system and every group it belongs to are enabled.</summary>
    public bool IsSystemEnabledInHierarchy(SystemBase system)
    {
        for (var current = system; current is not null; current = current.Parent)
        {
            if (!IsSystemEnabled(current.RuntimeIndex))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Sets the system's enabled bit, calling its enable or disable hook when the bit changes.</summary>
    public void SetSystemEnabled(SystemBase system, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (IsSystemEnabled(system.RuntimeIndex) == enabled)
        {
            return;
        }
        SetSystemBit(system.RuntimeIndex, enabled);
        if (enabled)
        {
            system.EnabledSystem(this);
        }
        else
        {
            system.DisabledSystem(this);
        }
    }

    private void SetSystemBit(int runtimeIndex, bool enabled)
    {
        if ((uint)runtimeIndex >= (uint)_systemBitCount)
        {
            throw new ArgumentOutOfRangeException(nameof(runtimeIndex), runtimeIndex, $"Only {_systemBitCount} system bits exist.");
        }
        var bit = 1UL << (runtimeIndex & 63);
        _systemBits[runtimeIndex >> 6] = enabled ? _systemBits[runtimeIndex >> 6] | bit : _systemBits[runtimeIndex >> 6] & ~bit;
    }

    /// <summary>
    /// Makes this frame equal to <paramref name="source"/>: the heap, the framework state (entities,
    /// components, slots, number, verified flag), the dynamic asset database, then the global block.
    /// Members that are not frame state (context, systems, handler arrays) stay this frame's own.
    /// </summary>
    public virtual void Copy(FrameBase source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }
        if (!Components.IsCompatibleWith(source.Components) || source.GlobalsSize != GlobalsSize)
        {
            throw new ArgumentException("Frames of different games cannot be copied into each other.", nameof(source));
        }
        ThrowIfFreed();
        source.ThrowIfFreed();
        Heap.CopyFrom(source.Heap);
        _entities.CopyFrom(source._entities);
        for (var id = 1; id < _buffers.Length; id++)
        {
            _buffers[id]?.CopyFrom(source._buffers[id]!);
        }
        *_framework = *source._framework;
        Number = source.Number;
        IsVerified = source._isVerified;
        if (DynamicAssets is not null && source.DynamicAssets is not null)
        {
            DynamicAssets.CopyFrom(source.DynamicAssets);
        }
        NativeBlock.Copy(source._globals, _globals, GlobalsSize);
    }

    /// <summary>Releases the frame's memory; the frame must not be used afterwards. A second call does nothing.</summary>
    public virtual void Free()
    {
        if (IsFreed)
        {
            return;
        }
        foreach (var buffer in _buffers)
        {
            buffer?.Free();
        }
        _entities.Free();
        Heap.Free();
        NativeBlock.Free(_framework);
        NativeBlock.Free(_globals);
        _framework = null;
        _globals = null;
        _systemBits = null;
        _systemBitCount = 0;
        _rng = null;
    }

    private void ThrowIfFreed()
    {
        if (IsFreed)
        {
            throw new ObjectDisposedException(GetType().Name, "The frame was freed.");
        }
    }
}
