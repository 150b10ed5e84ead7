using System.Numerics;
using Vallorin.Engine.Backends;

namespace Vallorin.Engine;

/// <summary>
/// Emits, moves and draws small particles: a rate over time and bursts within a cycle of <see cref="duration"/>
/// seconds, start values drawn per particle, gravity, drag, size and colour over lifetime, optional trails behind each
/// particle and a cheap collision plane. It runs on scaled frame time. <see cref="Play"/>, <see cref="Stop"/> and
/// <see cref="Clear"/> reach the systems among the children too unless asked not to.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Previous positions kept per particle for its trail.</summary>
    public const int TrailPoints = 8;

    public float duration = 5;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public ParticleRange startLifetime = 1;
    public ParticleRange startSpeed = 2;
    /// <summary>Diameter in world units.</summary>
    public ParticleRange startSize = 0.2f;
    public ParticleRange startRotation;
    public ParticleRange angularVelocity;
    public ParticleColor startColor = Color.white;
    /// <summary>Multiplies world gravity (9.81 down).</summary>
    public float gravityModifier;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    /// <summary>The space of <see cref="ParticleSystemSimulationSpace.Custom"/>; this object when unset.</summary>
    public Transform? customSimulationSpace;
    public int maxParticles = 1000;
    public ParticleSystemStopAction stopAction;

    public float rateOverTime = 10;
    public List<ParticleBurst> bursts = [];

    /// <summary>Particles start within this radius of the origin, in the x–y plane.</summary>
    public float shapeRadius;
    /// <summary>Local direction of emission.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the fan around <see cref="direction"/>, in the x–y plane.</summary>
    public float spreadAngle = 25;

    /// <summary>Size factor over normalized age; none keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Colour factor reached at the end of life, blended from white.</summary>
    public Color endColor = Color.white;
    public ParticleRenderMode renderMode = ParticleRenderMode.Circle;
    /// <summary>Drawn per particle instead of a plain shape when set.</summary>
    public Sprite? sprite;

    public bool trails;
    /// <summary>Trail length as a share of each particle's lifetime.</summary>
    public float trailLifetimeMultiplier = 0.2f;
    /// <summary>Trail width as a share of the particle's size.</summary>
    public float trailWidthMultiplier = 0.5f;

    /// <summary>Particles bounce off the horizontal plane through <see cref="collisionPlane"/> (or y = 0 when unset).</summary>
    public bool collision;
    public Transform? collisionPlane;
    /// <summary>Share of the vertical speed kept after a bounce.</summary>
    public float bounce = 0.5f;
    /// <summary>Share of the start lifetime lost at each collision.</summary>
    public float lifetimeLoss;
    /// <summary>Calls <see cref="Behaviour.OnParticleCollision"/> on this object and on the plane's object.</summary>
    public bool sendCollisionMessages;

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private Vector3[] _trail = [];
    [NonSerialized] private int[] _trailLength = [];
    [NonSerialized] private float[] _trailClock = [];
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _stopHandled = true;
    [NonSerialized] private float _time;
    [NonSerialized] private float _delayLeft;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private readonly List<ParticleCollisionEvent> _collisions = [];
    [NonSerialized] private bool _collided;

    /// <summary>Playing: started and not stopped; a non-looping system stops by itself when its cycle and particles are over.</summary>
    public bool isPlaying => _playing;

    /// <summary>Still emitting new particles.</summary>
    public bool isEmitting => _playing && _emitting;

    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>Particles that reached the collision plane in the last frame.</summary>
    public IReadOnlyList<ParticleCollisionEvent> collisionEvents => _collisions;

    /// <summary>Whether this system (and its children, when asked) has live particles or still plays.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var child in GetComponentsInChildren<ParticleSystem>(true))
            if (child != this && (child._playing || child._count > 0)) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren)) system.PlayOne();
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var system in Systems(withChildren)) system.StopOne(stopBehavior);
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren)) system.SetCount(0);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        var (toSpace, rotation) = EmissionFrame();
        for (var i = 0; i < count; i++) Spawn(toSpace, rotation);
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; answers how many.</summary>
    public int GetParticles(Particle[] into)
    {
        var n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="count"/> of <paramref name="from"/>; a particle with no lifetime left dies at the next step.</summary>
    public void SetParticles(Particle[] from, int count)
    {
        count = Math.Clamp(count, 0, Math.Min(from.Length, maxParticles));
        Ensure(count);
        for (var i = 0; i < count; i++)
        {
            // A particle that changed place starts its trail afresh.
            if (i >= _count || _particles[i].position != from[i].position) _trailLength[i] = 0;
            _particles[i] = from[i];
        }
        SetCount(count);
    }

    /// <summary>The world position of a particle position held in this system's simulation space.</summary>
    public Vector3 ToWorld(Vector3 simulated) => simulationSpace switch
    {
        ParticleSystemSimulationSpace.World => simulated,
        ParticleSystemSimulationSpace.Custom => (customSimulationSpace ?? transform).TransformPoint(simulated),
        _ => transform.TransformPoint(simulated),
    };

    private Vector3 FromWorld(Vector3 world) => simulationSpace switch
    {
        ParticleSystemSimulationSpace.World => world,
        ParticleSystemSimulationSpace.Custom => (customSimulationSpace ?? transform).InverseTransformPoint(world),
        _ => transform.InverseTransformPoint(world),
    };

    private Vector3 DirectionFromWorld(Vector3 world) => simulationSpace switch
    {
        ParticleSystemSimulationSpace.World => world,
        ParticleSystemSimulationSpace.Custom => (customSimulationSpace ?? transform).InverseTransformDirection(world),
        _ => transform.InverseTransformDirection(world),
    };

    private IEnumerable<ParticleSystem> Systems(bool withChildren) => withChildren ? GetComponentsInChildren<ParticleSystem>(true) : [this];

    private void PlayOne()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _stopHandled = false;
        _time = 0;
        _delayLeft = startDelay;
        _emitDebt = 0;
        if (_delayLeft <= 0 && isActiveAndEnabled) EmitBursts(-1, 0);
    }

    private void StopOne(ParticleSystemStopBehavior behavior)
    {
        _playing = false;
        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) SetCount(0);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            SetCount(0);
            _playing = false;
            PlayOne();
        }
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        SetCount(0);
        _stopHandled = true;
        _collisions.Clear();
        _collided = false;
    }

    internal override bool DrawsNothing => _count == 0;

    /// <summary>
    /// The world pass leaves out a system with no particles (a battle keeps hundreds of effects out whose particles
    /// are over), so going empty or no longer empty marks its object for the pass to find it again.
    /// </summary>
    private void SetCount(int count)
    {
        if ((count == 0) != (_count == 0))
        {
            if (count == 0) isVisible = false;
            gameObject.InvalidateDrawn();
        }
        _count = count;
    }

    protected internal override void Update()
    {
        // Stopped, empty and its stop action done: nothing moves until it plays again. A battle holds thousands of
        // these, so the test reads only this object's own fields.
        if (!_playing && _count == 0 && _stopHandled && !_collided) return;
        _collisions.Clear();
        _collided = false;
        if (!_playing && _count == 0 && _stopHandled) return;
        var dt = gameObject.engine.Time.deltaTime;
        if (dt > 0)
        {
            Advance(dt);
            Emitting(dt);
        }
        // A non-looping system whose cycle ended stops with its last particle.
        if (_playing && !_emitting && _count == 0) _playing = false;
        if (!_playing && _count == 0 && !_stopHandled)
        {
            _stopHandled = true;
            switch (stopAction)
            {
                case ParticleSystemStopAction.Disable:
                    gameObject.SetActive(false);
                    break;
                case ParticleSystemStopAction.Destroy:
                    Destroy(gameObject);
                    break;
            }
        }
    }

    private void Emitting(float dt)
    {
        if (!_playing || !_emitting) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
            EmitBursts(-1, 0);
        }
        var cycle = MathF.Max(duration, 1e-3f);
        var from = _time;
        var to = _time + dt;
        _emitDebt += rateOverTime * dt;
        var whole = (int)_emitDebt;
        if (whole > 0)
        {
            _emitDebt -= whole;
            Emit(whole);
        }
        while (to >= cycle)
        {
            EmitBursts(from, cycle);
            if (!loop)
            {
                // Emission is over; the system plays on until its last particle dies.
                _time = cycle;
                _emitting = false;
                return;
            }
            // A fresh cycle starts its bursts over; those at time 0 fire at once.
            from = 0;
            to -= cycle;
            EmitBursts(-1, 0);
        }
        EmitBursts(from, to);
        _time = to;
    }

    /// <summary>Fires the bursts whose time lies in (after, upTo].</summary>
    private void EmitBursts(float after, float upTo)
    {
        foreach (var burst in bursts)
            if (burst.time > after && burst.time <= upTo) Emit(burst.count);
    }

    private (Matrix4x4 ToSpace, Quaternion Rotation) EmissionFrame()
    {
        // Emission happens in the object's local frame, then moves into the simulation space.
        var local = simulationSpace == ParticleSystemSimulationSpace.Local;
        return local ? (Matrix4x4.Identity, Quaternion.Identity) : (transform.localToWorldMatrix, transform.rotation);
    }

    private void Spawn(in Matrix4x4 toWorld, Quaternion rotation)
    {
        if (_count >= maxParticles) return;
        Ensure(_count + 1);
        var random = gameObject.engine.Random;
        var angle = random.NextUnit() * MathF.Tau;
        var r = shapeRadius * MathF.Sqrt(random.NextUnit());
        var offset = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0);
        var spread = (random.NextUnit() * 2 - 1) * spreadAngle * MathF.PI / 180;
        var dir = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitY;
        dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread));
        var velocity = dir * startSpeed.Pick(random.NextUnit());
        Vector3 position;
        if (simulationSpace == ParticleSystemSimulationSpace.Local) position = offset;
        else
        {
            position = FromWorld(Vector3.Transform(offset, toWorld));
            velocity = DirectionFromWorld(Vector3.Transform(velocity, rotation));
        }
        var life = MathF.Max(1e-3f, startLifetime.Pick(random.NextUnit()));
        _particles[_count] = new Particle
        {
            position = position,
            velocity = velocity,
            startLifetime = life,
            remainingLifetime = life,
            startSize = startSize.Pick(random.NextUnit()),
            startColor = startColor.Pick(random.NextUnit()),
            rotation = startRotation.Pick(random.NextUnit()),
            angularVelocity = angularVelocity.Pick(random.NextUnit()),
        };
        _trailLength[_count] = 0;
        _trailClock[_count] = 0;
        SetCount(_count + 1);
    }

    private void Ensure(int count)
    {
        if (_particles.Length >= count) return;
        var size = Math.Min(Math.Max(maxParticles, 1), Math.Max(count, Math.Max(16, _particles.Length * 2)));
        size = Math.Max(size, count);
        Array.Resize(ref _particles, size);
        Array.Resize(ref _trailLength, size);
        Array.Resize(ref _trailClock, size);
        Array.Resize(ref _trail, size * TrailPoints);
    }

    private void Advance(float dt)
    {
        var gravity = gravityModifier != 0 ? DirectionFromWorld(new Vector3(0, -9.81f * gravityModifier, 0)) : Vector3.Zero;
        var keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1;
        var planeY = collisionPlane != null ? collisionPlane.position.Y : 0f;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0)
            {
                RemoveAt(i);
                continue;
            }
            if (trails) RecordTrail(i, p.position, p.startLifetime * trailLifetimeMultiplier / TrailPoints, dt);
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            if (collision && Collide(ref p, planeY) && p.remainingLifetime <= 0)
            {
                RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    private bool Collide(ref Particle p, float planeY)
    {
        var world = ToWorld(p.position);
        if (world.Y >= planeY) return false;
        var worldVelocity = simulationSpace == ParticleSystemSimulationSpace.World ? p.velocity : transform.TransformDirection(p.velocity);
        if (worldVelocity.Y >= 0) return false;
        var hit = world with { Y = planeY };
        var other = collisionPlane?.gameObject;
        _collisions.Add(new ParticleCollisionEvent(hit, worldVelocity, other));
        _collided = true;
        worldVelocity.Y = -worldVelocity.Y * bounce;
        p.position = FromWorld(hit);
        p.velocity = DirectionFromWorld(worldVelocity);
        p.remainingLifetime -= lifetimeLoss * p.startLifetime;
        if (sendCollisionMessages)
        {
            if (other != null) SendCollision(gameObject, other);
            if (other != null) SendCollision(other, gameObject);
        }
        return true;
    }

    private static void SendCollision(GameObject to, GameObject other)
    {
        foreach (var b in to.GetComponents<Behaviour>())
            if (b.isActiveAndEnabled) b.OnParticleCollision(other);
    }

    private void RemoveAt(int i)
    {
        var last = _count - 1;
        if (i != last)
        {
            _particles[i] = _particles[last];
            _trailLength[i] = _trailLength[last];
            _trailClock[i] = _trailClock[last];
            Array.Copy(_trail, last * TrailPoints, _trail, i * TrailPoints, TrailPoints);
        }
        SetCount(last);
    }

    /// <summary>Keeps the newest trail point first, sampling at most once every <paramref name="interval"/> seconds.</summary>
    private void RecordTrail(int i, Vector3 position, float interval, float dt)
    {
        _trailClock[i] += dt;
        if (_trailLength[i] > 0 && _trailClock[i] < interval) return;
        _trailClock[i] = 0;
        var start = i * TrailPoints;
        var n = Math.Min(_trailLength[i] + 1, TrailPoints);
        Array.Copy(_trail, start, _trail, start + 1, n - 1);
        _trail[start] = position;
        _trailLength[i] = n;
    }

    internal override bool Draw(IRenderer renderer, in CameraView camera)
    {
        if (_count == 0) return false;
        var up = camera.Camera.transform.up;
        var drawn = false;
        var scale = MathF.Abs(transform.lossyScale.X);
        if (simulationSpace == ParticleSystemSimulationSpace.World || scale == 0) scale = 1;
        // The simulation space's matrix once a draw, not once a particle: the same matrix ToWorld would read.
        var toWorld = SpaceToWorld();
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var age = p.NormalizedAge;
            var size = p.startSize * scale * (sizeOverLifetime?.Evaluate(age) ?? 1);
            var color = p.startColor * Color.Lerp(Color.white, endColor, age);
            if (size <= 0 || color.a <= 0) continue;
            var world = toWorld is { } m ? Vector3.Transform(p.position, m) : p.position;
            var s = camera.WorldToScreenPoint(world);
            if (s.Z < camera.NearClipPlane || s.Z > camera.FarClipPlane) continue;
            var top = camera.WorldToScreenPoint(world + up * (size / 2));
            var radius = new Vector2(top.X - s.X, top.Y - s.Y).Length();
            var center = new Vector2(s.X, s.Y);
            if (trails && _trailLength[i] > 0) DrawTrail(renderer, camera, toWorld, i, center, radius, color);
            if (radius < 0.25f) continue;
            if (sprite != null || renderMode == ParticleRenderMode.Square) DrawQuad(renderer, center, radius, p.rotation, color);
            else renderer.FillCircle(center, radius, color);
            drawn = true;
        }
        return drawn;
    }

    /// <summary>The matrix <see cref="ToWorld"/> applies, none in world space.</summary>
    private Matrix4x4? SpaceToWorld() => simulationSpace switch
    {
        ParticleSystemSimulationSpace.World => null,
        ParticleSystemSimulationSpace.Custom => (customSimulationSpace ?? transform).localToWorldMatrix,
        _ => transform.localToWorldMatrix,
    };

    private void DrawTrail(IRenderer renderer, in CameraView camera, Matrix4x4? toWorld, int i, Vector2 head, float radius, Color color)
    {
        var start = i * TrailPoints;
        var from = head;
        var n = _trailLength[i];
        for (var k = 0; k < n; k++)
        {
            var point = _trail[start + k];
            var s = camera.WorldToScreenPoint(toWorld is { } m ? Vector3.Transform(point, m) : point);
            if (s.Z < camera.NearClipPlane) break;
            var to = new Vector2(s.X, s.Y);
            var fade = 1 - (float)k / n;
            renderer.DrawLine(from, to, MathF.Max(1, 2 * radius * trailWidthMultiplier * fade), color.WithAlpha(color.a * fade));
            from = to;
        }
    }

    private void DrawQuad(IRenderer renderer, Vector2 center, float radius, float degrees, Color color)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
        var ax = new Vector2(cos, sin) * radius;
        var ay = new Vector2(-sin, cos) * radius;
        var bl = center - ax - ay;
        var br = center + ax - ay;
        var tr = center + ax + ay;
        var tl = center - ax + ay;
        if (sprite != null) renderer.DrawTextureQuad(sprite.texture, sprite.rect, bl, br, tr, tl, color);
        else
        {
            renderer.FillTriangle(bl, br, tr, color);
            renderer.FillTriangle(bl, tr, tl, color);
        }
    }
}
