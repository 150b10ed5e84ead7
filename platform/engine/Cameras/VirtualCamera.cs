using System.Numerics;

namespace Vallorin.Engine.Cameras;

/// <summary>
/// A shot: where the camera should be and with which lens. It follows <see cref="Follow"/> at <see cref="FollowOffset"/>
/// (world space), smoothed over <see cref="Damping"/> seconds, and keeps its own transform's rotation. Among enabled
/// virtual cameras on active objects the highest <see cref="Priority"/> is live; between equals, the one most recently
/// enabled or raised to its priority. Priority changes take effect at the next brain update.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private int _priority = 10;

    public Transform? Follow;
    public Vector3 FollowOffset;
    /// <summary>Seconds over which the camera closes most of the gap to its target (0 follows at once).</summary>
    public float Damping;
    public LensSettings Lens = LensSettings.Default;

    [NonSerialized] internal long Stamp;
    [NonSerialized] private bool _hasState;
    [NonSerialized] private CameraState _state;

    public int Priority
    {
        get => _priority;
        set
        {
            if (value > _priority && _gameObject != null) Stamp = CameraSystem.Of(gameObject.engine).NextStamp();
            _priority = value;
        }
    }

    /// <summary>
    /// The shot as of the last brain update (before that, from the transform): position, rotation and lens. Camera
    /// shake is added to the real camera only, never here.
    /// </summary>
    public CameraState State => _hasState ? _state : new CameraState(transform.position, transform.rotation, Lens);

    /// <summary>Whether a brain shows this shot now (alone or as the target of a blend).</summary>
    public bool IsLive => CameraSystem.Of(gameObject.engine).IsLive(this);

    /// <summary>Jumps to the target at the next update instead of smoothing towards it.</summary>
    public void ResetDamping() => _hasState = false;

    /// <summary>Takes the lens, offset, damping and rotation of a shot made in content.</summary>
    public void ApplyShot(CameraShot shot)
    {
        ArgumentNullException.ThrowIfNull(shot);
        Lens = shot.Lens;
        FollowOffset = shot.FollowOffset;
        Damping = shot.Damping;
        transform.rotation = EulerAngles.ToQuaternion(shot.Rotation);
        _hasState = false;
    }

    /// <summary>The enabled virtual camera on an active object with that tag, if any.</summary>
    public static VirtualCamera? FindWithTag(string tag) => CameraSystem.Of(Engine.Current).FindWithTag(tag);

    protected internal override void OnEnable()
    {
        var system = CameraSystem.Of(gameObject.engine);
        Stamp = system.NextStamp();
        system.Add(this);
    }

    protected internal override void OnDisable() => CameraSystem.Of(gameObject.engine).Remove(this);

    internal void UpdateState(float deltaTime)
    {
        var target = Follow.Exists() ? Follow.position + FollowOffset : transform.position;
        var position = target;
        if (_hasState && Damping > 0 && deltaTime >= 0) position = Vector3.Lerp(_state.Position, target, 1 - MathF.Exp(-deltaTime / Damping));
        // The transform carries the shot too, so code reading the virtual camera's position sees where it is.
        if (Follow.Exists()) transform.position = position;
        _state = new CameraState(position, transform.rotation, Lens);
        _hasState = true;
    }
}
