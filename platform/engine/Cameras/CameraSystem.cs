/*
 * Keeps the registered virtual cameras, brains and running shakes, and steps them each time the
 * engine's CameraBrain hook fires. Virtual cameras join and leave through their own OnEnable and
 * OnDisable, and ImpulseSource adds shakes. An update moves the shots first, then runs the brains,
 * then drops finished shakes, so a brain reads shot states already advanced by the same delta.
 */
using System.Numerics;

namespace Vallorin.Engine.Cameras;

/// <summary>One engine's virtual cameras, brains and shakes; it runs the brains in the frame's camera step.</summary>
internal sealed class CameraSystem
{
    private readonly Engine _engine;
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private readonly List<Impulse> _impulses = [];
    private CameraBrain[] _brainBuffer = [];
    private long _stamp;

    private CameraSystem(Engine engine)
    {
        _engine = engine;
        engine.Hooks.CameraBrain += Update;
    }

    public static CameraSystem Of(Engine engine) => engine.Context.Get(() => new CameraSystem(engine));

    /// <summary>
    /// Starts at 1 and only grows. A virtual camera takes a stamp when enabled or raised in
    /// priority, which lets Live break ties.
    /// </summary>
    public long NextStamp() => ++_stamp;

    public void Add(VirtualCamera c) => _cameras.Add(c);
    public void Remove(VirtualCamera c) => _cameras.Remove(c);
    public void Add(CameraBrain b) => _brains.Add(b);
    public void Remove(CameraBrain b) => _brains.Remove(b);
    public void AddImpulse(Impulse impulse) => _impulses.Add(impulse);

    /// <summary>The highest priority among enabled cameras on active objects; between equals, the latest enabled or raised.</summary>
    public VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            // With priorities and stamps (10, 3), (10, 5) and (9, 8), the second wins: priority
            // decides first, then the larger stamp.
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.Stamp > best.Stamp)) best = c;
        }
        return best;
    }

    public bool IsLive(VirtualCamera camera)
    {
        foreach (var b in _brains)
            if (b.ActiveVirtualCamera == camera) return true;
        return false;
    }

    public VirtualCamera? FindWithTag(string tag)
    {
        foreach (var c in _cameras)
            if (c.isActiveAndEnabled && c.CompareTag(tag)) return c;
        return null;
    }

    public Vector3 ImpulseOffset(double now)
    {
        var sum = Vector3.Zero;
        foreach (var i in _impulses) sum += i.OffsetAt(now);
        return sum;
    }

    private void Update()
    {
        var dt = _engine.Time.unscaledDeltaTime;
        foreach (var c in _cameras)
            if (c.isActiveAndEnabled) c.UpdateState(dt);
        // Brains run from a copy, so one that enables or disables another during its update does
        // not disturb the loop. A brain added meanwhile waits for the next update.
        if (_brainBuffer.Length < _brains.Count) _brainBuffer = new CameraBrain[Math.Max(_brains.Count, 2)];
        _brains.CopyTo(_brainBuffer);
        var n = _brains.Count;
        for (var i = 0; i < n; i++)
        {
            var brain = _brainBuffer[i];
            if (!brain.isActiveAndEnabled) continue;
            try
            {
                brain.UpdateBrain(this, dt);
            }
            catch (Exception e)
            {
                _engine.Log.Write(LogLevel.Error, $"camera brain '{brain.name}' failed: {e}");
            }
        }
        // Drops the references so the reused buffer does not keep removed brains alive.
        Array.Clear(_brainBuffer, 0, n);
        var now = _engine.Time.UnscaledTime;
        // Runs backwards because RemoveAt shifts the later items down, and those have been visited
        // already.
        for (var i = _impulses.Count - 1; i >= 0; i--)
            if (_impulses[i].IsOver(now)) _impulses.RemoveAt(i);
    }
}
