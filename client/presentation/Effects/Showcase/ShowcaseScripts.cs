using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Audio;

namespace Vallorin.Presentation.Showcase;

/// <summary>
/// Shows one object of a holder at a time, named in a text, and switches between day and night. The engine has no
/// lights or sky materials: the light is an object (a sun and the ground it lights) switched on and off, and the
/// sky is a backdrop whose colour changes. Q day, E night, A next, D previous (wrapping).
/// </summary>
public sealed class UIController : Behaviour
{
    public GameObject? directionalLight;
    /// <summary>The backdrop that is the sky.</summary>
    public SpriteRenderer? sky;
    public Color daySkyColor = Color.FromHex("#8CC4EC");
    public Color nightSkyColor = Color.FromHex("#0C1228");
    public Transform? prefabHolder;
    public WorldText? text;
    public int activeNumber;

    [NonSerialized] private readonly List<GameObject> _prefabs = [];

    public bool IsDay { get; private set; } = true;

    public IReadOnlyList<GameObject> Prefabs => _prefabs;

    public string CurrentName => _prefabs.Count == 0 ? "" : _prefabs[activeNumber].name;

    protected override void Start()
    {
        _prefabs.Clear();
        if (prefabHolder != null)
            for (var i = 0; i < prefabHolder.childCount; i++) _prefabs.Add(prefabHolder.GetChild(i).gameObject);
        if (_prefabs.Count > 0) activeNumber = Wrap(activeNumber);
        Show();
        Day();
    }

    private static readonly KeyCode[] Keys = [KeyCode.Q, KeyCode.E, KeyCode.A, KeyCode.D];

    protected override void Update()
    {
        foreach (var key in Keys)
            if (Input.GetKeyDown(key)) Press(key);
    }

    public void Press(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Q:
                Day();
                break;
            case KeyCode.E:
                Night();
                break;
            case KeyCode.A:
                Step(1);
                break;
            case KeyCode.D:
                Step(-1);
                break;
        }
    }

    public void Day() => SetSky(true);

    public void Night() => SetSky(false);

    private void SetSky(bool day)
    {
        IsDay = day;
        directionalLight?.SetActive(day);
        if (sky != null) sky.color = day ? daySkyColor : nightSkyColor;
    }

    private void Step(int by)
    {
        if (_prefabs.Count == 0) return;
        activeNumber = Wrap(activeNumber + by);
        Show();
    }

    private int Wrap(int i) => ((i % _prefabs.Count) + _prefabs.Count) % _prefabs.Count;

    private void Show()
    {
        for (var i = 0; i < _prefabs.Count; i++) _prefabs[i].SetActive(i == activeNumber);
        if (text != null) text.text = CurrentName;
    }
}

/// <summary>Where the mouse points on the plane z = 0, through the main camera.</summary>
public static class ShowcaseMouse
{
    public static bool PointOnPlane(out Vector3 point)
    {
        point = default;
        if (Camera.main is not { } camera) return false;
        var ray = camera.ScreenPointToRay(Input.mousePosition);
        if (MathF.Abs(ray.direction.Z) < 1e-6f) return false;
        point = (ray.origin + ray.direction * (-ray.origin.Z / ray.direction.Z)) with { Z = 0 };
        return true;
    }

    /// <summary>The angle about the depth axis, in degrees, that points an object's x axis from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float AngleTo(Vector3 from, Vector3 to) => MathF.Atan2(to.Y - from.Y, to.X - from.X) * ProjectileView.Degrees;

    /// <summary><paramref name="current"/> turned toward <paramref name="target"/> by the share <paramref name="t"/> of the shorter way.</summary>
    public static float TurnToward(float current, float target, float t)
    {
        var delta = ((target - current) % 360 + 540) % 360 - 180;
        return current + delta * Math.Clamp(t, 0, 1);
    }
}

/// <summary>
/// A straight beam: at its start it casts forward (along its x axis) up to <see cref="maxLength"/>; a hit gets the
/// explosion, moved toward the source, and embers all along the beam; the line runs to the hit or its full length.
/// Its progress then runs to 1, setting the line's width and, for the shader's progress the engine has no
/// material for, its fade.
/// </summary>
public sealed class LaserLine : Behaviour
{
    public float maxLength = 1;
    public AnimationCurve shaderProgressCurve = new(new Keyframe(0, 0), new Keyframe(1, 1));
    public AnimationCurve lineWidthCurve = new(new Keyframe(0, 0.3f), new Keyframe(1, 0));
    public float globalProgressSpeed = 0.1f;
    public GameObject? explosionPrefab;
    public ParticleSystem? psEmbers;
    public int trailParticleCount = 5;
    public float moveHitToSource = 0.5f;

    [NonSerialized] private LineRenderer? _line;
    [NonSerialized] private float _progress;

    public float Progress => _progress;

    /// <summary>The beam's length after its cast.</summary>
    public float Length { get; private set; }

    public GameObject? Explosion { get; private set; }

    /// <summary>The points embers were emitted at.</summary>
    public int EmberPoints { get; private set; }

    protected override void Start()
    {
        _line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        _line.useWorldSpace = true;
        var source = transform.position;
        var direction = transform.right;
        var end = source + direction * maxLength;
        Length = maxLength;
        if (Physics.Raycast(new Ray(source, direction), out var hit, maxLength))
        {
            end = hit.point;
            Length = hit.distance;
            if (explosionPrefab != null)
            {
                // Beside the beam, under its parent, so it goes with the beam's scene part.
                Explosion = Instantiate(explosionPrefab, Vector3Extensions.MoveTowards(hit.point, source, moveHitToSource), Quaternion.Identity, transform.parent);
                Explosion.SetActive(true);
            }
            if (psEmbers != null)
            {
                EmberPoints = (int)MathF.Round(2 * hit.distance);
                for (var i = 0; i < EmberPoints; i++)
                {
                    psEmbers.transform.position = Vector3.Lerp(source, hit.point, EmberPoints == 1 ? 0.5f : i / (float)(EmberPoints - 1));
                    psEmbers.Emit(trailParticleCount);
                }
            }
        }
        _line.SetPositions([source, end]);
        Apply();
    }

    protected override void Update()
    {
        _progress = MathF.Min(1, _progress + globalProgressSpeed * Time.deltaTime);
        Apply();
    }

    private void Apply()
    {
        if (_line is null) return;
        _line.width = lineWidthCurve.Evaluate(_progress);
        var fade = 1 - Math.Clamp(shaderProgressCurve.Evaluate(_progress), 0, 1);
        _line.startColor = _line.startColor.WithAlpha(fade);
        _line.endColor = _line.endColor.WithAlpha(fade);
    }
}

/// <summary>
/// A beam that bends as its source turns: each frame its segment directions move one along and the first takes the
/// source's current direction, so the beam trails behind a turn. The first segment that hits something places the
/// hit effect (moved toward the source) and ends the line. Holding the left button restarts its progress; let go,
/// it runs to 1; the hit particles play while it is below 0.75, and a left click bursts 100 of the second.
/// </summary>
public sealed class ConLaser : Behaviour
{
    public float maxLength = 16;
    public int segmentCount = 32;
    public float globalProgressSpeed = 1;
    public AnimationCurve widthCurve = new(new Keyframe(0, 0.35f), new Keyframe(0.75f, 0.2f), new Keyframe(1, 0));
    public GameObject? hitEffect;
    public ParticleSystem[] hitPsArray = [];
    /// <summary>Stands in for the beam's light: shown while the beam burns.</summary>
    public GameObject? pl;
    public float moveHitToSource = 0.2f;

    [NonSerialized] private Vector3[] _directions = [];
    [NonSerialized] private LineRenderer? _line;
    [NonSerialized] private float _progress = 1;

    public float Progress => _progress;

    public bool IsHitting { get; private set; }

    protected override void Start()
    {
        _line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        _line.useWorldSpace = true;
        _directions = [.. Enumerable.Repeat(transform.right, Math.Max(1, segmentCount))];
    }

    protected override void Update()
    {
        if (Input.GetMouseButton(0)) _progress = 0;
        else _progress = MathF.Min(1, _progress + globalProgressSpeed * Time.deltaTime);
        // Traced first, so the hit effect is in place (and shown) before a click bursts its particles.
        Trace();
        if (Input.GetMouseButtonDown(0) && hitPsArray.Length > 1) hitPsArray[1].Emit(100);
        var burning = _progress < 0.75f;
        foreach (var ps in hitPsArray)
        {
            if (burning && IsHitting && !ps.isPlaying) ps.Play();
            else if ((!burning || !IsHitting) && ps.isEmitting) ps.Stop();
        }
        pl?.SetActive(burning);
    }

    /// <summary>Moves the directions along, then lays the line segment by segment up to the first hit.</summary>
    public void Trace()
    {
        if (_line is null || _directions.Length == 0) return;
        for (var i = _directions.Length - 1; i > 0; i--) _directions[i] = _directions[i - 1];
        _directions[0] = transform.right;
        var step = maxLength / _directions.Length;
        var points = new List<Vector3> { transform.position };
        IsHitting = false;
        foreach (var direction in _directions)
        {
            var from = points[^1];
            if (Physics.Raycast(new Ray(from, direction), out var hit, step))
            {
                points.Add(hit.point);
                IsHitting = true;
                if (hitEffect != null) hitEffect.transform.position = Vector3Extensions.MoveTowards(hit.point, transform.position, moveHitToSource);
                break;
            }
            points.Add(from + direction * step);
        }
        hitEffect?.SetActive(IsHitting && _progress < 0.75f);
        _line.SetPositions([.. points]);
        _line.width = widthCurve.Evaluate(_progress);
    }
}

/// <summary>
/// A launcher that turns toward the point under the mouse, with its marker there. A left click starts its wave and
/// particles; held, its small missiles stream and its animator's "Fire" is set; a right click fires the big
/// missiles as well.
/// </summary>
public sealed class MouseTarget : Behaviour
{
    public const string Fire = "Fire";

    public Transform? ms;
    public float speed = 1;
    public ParticleSystem? startWavePS;
    public ParticleSystem? startParticles;
    public ParticleSystem? smallMissiles;
    /// <summary>Small missiles a second while the left button is held.</summary>
    public int smallMissilesCount = 100;
    public ParticleSystem? bigMissileOne;
    public ParticleSystem? bigMissileTwo;
    public ParticleSystem? bigMissileThree;
    public int bigMissileThreeCount = 6;

    [NonSerialized] private float _owed;

    protected override void Update()
    {
        MouseTurret.Turn(transform, ms, speed);
        if (Input.GetMouseButtonDown(0)) MouseTurret.Start(startWavePS, startParticles, 0);
        var held = Input.GetMouseButton(0);
        if (held && smallMissiles != null)
        {
            _owed += smallMissilesCount * Time.deltaTime;
            var whole = (int)_owed;
            _owed -= whole;
            if (whole > 0) smallMissiles.Emit(whole);
        }
        var right = Input.GetMouseButtonDown(1);
        if (right)
        {
            foreach (var big in new[] { bigMissileOne, bigMissileTwo, bigMissileThree })
                big?.Emit(bigMissileThreeCount);
            MouseTurret.Start(startWavePS, startParticles, 0);
        }
        GetComponent<Animator>()?.SetBool(Fire, held || right);
    }
}

/// <summary>The same launcher for lasers: a right click also fires a laser shot from its muzzle along its turn.</summary>
public sealed class MouseTargetLasers : Behaviour
{
    public Transform? laserShotPosition;
    public float speed = 1;
    public ParticleSystem? startWavePS;
    public ParticleSystem? startParticles;
    public int startParticlesCount = 100;
    public GameObject? laserShotPrefab;

    /// <summary>The shots fired, oldest first.</summary>
    [NonSerialized] public readonly List<GameObject> Shots = [];

    protected override void Update()
    {
        MouseTurret.Turn(transform, null, speed);
        if (Input.GetMouseButtonDown(0)) MouseTurret.Start(startWavePS, startParticles, startParticlesCount);
        if (!Input.GetMouseButtonDown(1)) return;
        MouseTurret.Start(startWavePS, startParticles, startParticlesCount);
        if (laserShotPrefab is null) return;
        var at = laserShotPosition ?? transform;
        var shot = Instantiate(laserShotPrefab, at.position, transform.rotation);
        shot.SetActive(true);
        Shots.RemoveAll(s => !s.Exists());
        Shots.Add(shot);
    }
}

internal static class MouseTurret
{
    /// <summary>Turns toward the point under the mouse at a fixed step of the physics rate, and puts the marker there.</summary>
    public static void Turn(Transform transform, Transform? marker, float speed)
    {
        if (!ShowcaseMouse.PointOnPlane(out var point)) return;
        if (marker != null) marker.position = point;
        var angles = transform.localEulerAngles;
        var target = ShowcaseMouse.AngleTo(transform.position, point);
        transform.localEulerAngles = angles with { Z = ShowcaseMouse.TurnToward(angles.Z, target, speed * Time.fixedDeltaTime * 10) };
    }

    public static void Start(ParticleSystem? wave, ParticleSystem? particles, int burst)
    {
        wave?.Play();
        if (particles is null) return;
        if (burst > 0) particles.Emit(burst);
        else particles.Play();
    }
}

/// <summary>
/// The sound of the demonstrations: holding the left button swells a looping sound, which fades by
/// <see cref="globalProgressSpeed"/> a second once let go; a click sends a random wave sound; particles that strike
/// ask it for a big or a small explosion sound where they struck.
/// </summary>
public sealed class MetaAudioController : Behaviour
{
    public AudioSource? loopingSFX;
    public List<GameObject> waveSfxPrefabs = [];
    public List<GameObject> explosionSfxPregabs = [];
    public List<GameObject> smallExplosionSfxPregabs = [];
    public float globalProgressSpeed = 1;

    [NonSerialized] private float _progress;

    public float Progress => _progress;

    /// <summary>Every sound object spawned, oldest first.</summary>
    [NonSerialized] public readonly List<GameObject> Spawned = [];

    protected override void Update()
    {
        if (Input.GetMouseButton(0)) _progress = 1;
        else _progress = MathF.Max(0, _progress - globalProgressSpeed * Time.deltaTime);
        if (loopingSFX != null) loopingSFX.volume = _progress;
        if (Input.GetMouseButtonDown(0)) Spawn(waveSfxPrefabs, transform.position);
    }

    public void EmitParticleExplosion(Vector3 position, bool big) => Spawn(big ? explosionSfxPregabs : smallExplosionSfxPregabs, position);

    private void Spawn(List<GameObject> choices, Vector3 position)
    {
        if (choices.Count == 0) return;
        var sound = Instantiate(choices[EngineRandom.Range(0, choices.Count)], position, Quaternion.Identity);
        sound.SetActive(true);
        Spawned.RemoveAll(s => !s.Exists());
        Spawned.Add(sound);
    }
}

/// <summary>
/// On a particle system that strikes a plane object: every particle that strikes asks <see cref="mac"/> for an
/// explosion sound where it struck. The system tells of each strike as it happens while its list of the frame's
/// strikes grows, so only the strikes not yet handled this frame are taken.
/// </summary>
public sealed class ParticleCollisionController : Behaviour
{
    public MetaAudioController? mac;
    public bool big;

    [NonSerialized] private int _frame = -1;
    [NonSerialized] private int _handled;

    protected override void OnParticleCollision(GameObject other)
    {
        if (mac is null || GetComponent<ParticleSystem>() is not { } system) return;
        if (_frame != Time.frameCount) (_frame, _handled) = (Time.frameCount, 0);
        var events = system.collisionEvents;
        for (; _handled < events.Count; _handled++) mac.EmitParticleExplosion(events[_handled].intersection, big);
    }
}

/// <summary>
/// At its start plays one of its clips at random on its audio source, at a random pitch of 0.9 to 1.1. Engine audio
/// has no pitch: the clip's recipe is played with its frequencies scaled instead.
/// </summary>
public sealed class RandomSFX : Behaviour
{
    public List<AudioClip> clips = [];

    public AudioClip? Played { get; private set; }

    public float Pitch { get; private set; } = 1;

    protected override void Start()
    {
        if (clips.Count == 0 || GetComponent<AudioSource>() is not { } source) return;
        var clip = clips[EngineRandom.Range(0, clips.Count)];
        Pitch = EngineRandom.Range(0.9f, 1.1f);
        Played = AudioClip.Create(clip.name, Pitched(clip.recipe, Pitch));
        source.PlayOneShot(Played);
    }

    public static SoundRecipe Pitched(SoundRecipe recipe, float pitch)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new SoundRecipe
        {
            Duration = recipe.Duration,
            Layers = [.. recipe.Layers.Select(l => new SoundLayer
            {
                Wave = l.Wave, FrequencyStart = l.FrequencyStart * pitch, FrequencyEnd = l.FrequencyEnd * pitch, Gain = l.Gain,
                Delay = l.Delay, Length = l.Length, Attack = l.Attack, Decay = l.Decay, Sustain = l.Sustain, Release = l.Release,
                VibratoDepth = l.VibratoDepth, VibratoRate = l.VibratoRate,
                Notes = [.. l.Notes.Select(n => n with { Frequency = n.Frequency * pitch })],
            })],
        };
    }
}

internal static class Vector3Extensions
{
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float distance)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= distance || length == 0 ? to : from + gap / length * distance;
    }
}
