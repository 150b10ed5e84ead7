using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation.Showcase;

/// <summary>
/// Cycles through effect objects and spawns the current one: a left click on the backdrop "BG" spawns it there, the
/// on-screen arrows and the keys z / left and x / right step through them (wrapping), "space" spawns it at the
/// origin, and a click on "Instructions" takes the instructions away. The name of the current effect is shown.
/// </summary>
public sealed class GameManager : Behaviour
{
    public WorldText? text_fx_name;
    public List<GameObject> fx_prefabs = [];
    public int index_fx;
    /// <summary>Spawned copies are removed after this long, so a long session stays light.</summary>
    public float spawnedLifetime = 6;

    /// <summary>Told of every copy spawned, before its first frame.</summary>
    [NonSerialized] public Action<GameObject>? onSpawned;

    /// <summary>Every copy spawned so far, oldest first.</summary>
    [NonSerialized] public readonly List<GameObject> Spawned = [];

    public string CurrentName => fx_prefabs.Count == 0 ? "" : fx_prefabs[index_fx].name;

    protected override void Start() => ShowName();

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && Camera.main is { } camera && Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit))
        {
            switch (hit.collider.gameObject.name)
            {
                case "BG":
                    Spawn(hit.point with { Z = 0 });
                    break;
                case "UI-arrow-right":
                    Step(hit.collider.gameObject, 1);
                    break;
                case "UI-arrow-left":
                    Step(hit.collider.gameObject, -1);
                    break;
                case "Instructions":
                    Destroy(hit.collider.gameObject);
                    break;
            }
        }
        foreach (var key in Keys)
            if (Input.GetKeyDown(key)) Press(key);
    }

    private static readonly KeyCode[] Keys = [KeyCode.Z, KeyCode.LeftArrow, KeyCode.X, KeyCode.RightArrow, KeyCode.Space];

    /// <summary>What a key does: z / left and x / right step (sending "Go" to the arrow), space spawns at the origin.</summary>
    public void Press(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Z or KeyCode.LeftArrow:
                Step(GameObject.Find("UI-arrow-left"), -1);
                break;
            case KeyCode.X or KeyCode.RightArrow:
                Step(GameObject.Find("UI-arrow-right"), 1);
                break;
            case KeyCode.Space:
                Spawn(Vector3.Zero);
                break;
        }
    }

    private void Step(GameObject? arrow, int by)
    {
        arrow?.GetComponent<ShowcaseArrow>()?.Go();
        if (fx_prefabs.Count == 0) return;
        index_fx = ((index_fx + by) % fx_prefabs.Count + fx_prefabs.Count) % fx_prefabs.Count;
        ShowName();
    }

    private void ShowName()
    {
        if (text_fx_name != null && fx_prefabs.Count > 0) text_fx_name.text = "[" + (index_fx + 1) + "] " + CurrentName;
    }

    /// <summary>A shown copy of the current effect at <paramref name="position"/>; none without effects.</summary>
    public GameObject? Spawn(Vector3 position)
    {
        if (fx_prefabs.Count == 0) return null;
        var copy = Instantiate(fx_prefabs[index_fx], position, Quaternion.Identity);
        copy.name = CurrentName;
        copy.SetActive(true);
        onSpawned?.Invoke(copy);
        Spawned.Add(copy);
        Destroy(copy, spawnedLifetime);
        return copy;
    }
}

/// <summary>An on-screen arrow of the showcase: "Go" gives it a short pop.</summary>
public sealed class ShowcaseArrow : Behaviour
{
    [NonSerialized] private float _pop;

    public int Pops { get; private set; }

    public void Go()
    {
        Pops++;
        _pop = 1;
    }

    protected override void Update()
    {
        _pop = MathF.Max(0, _pop - 4 * Time.unscaledDeltaTime);
        transform.localScale = new Vector3(1 + 0.3f * _pop);
    }
}

/// <summary>While A is held the engine's time runs slower a step each frame, while S is held faster; D sets it back to 1.</summary>
public sealed class TimeController : Behaviour
{
    public float difference = 0.01f;

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.A)) Time.timeScale = MathF.Max(0, Time.timeScale - difference);
        if (Input.GetKey(KeyCode.S)) Time.timeScale += difference;
        if (Input.GetKeyDown(KeyCode.D)) Time.timeScale = 1;
    }
}

/// <summary>Spawns the current object where a ray from the mouse hits, and steps through its objects.</summary>
public sealed class PrefabSpawner : Behaviour
{
    public List<GameObject> prefabs = [];
    public Camera? sceneCamera;
    public int index;
    public string nameOfThePrefab = "";

    protected override void Update() => nameOfThePrefab = prefabs.Count > 0 ? prefabs[index].name : "";

    public GameObject? SpawnPrefab()
    {
        var camera = sceneCamera ?? Camera.main;
        if (prefabs.Count == 0 || camera is null || !Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit)) return null;
        var copy = Instantiate(prefabs[index], hit.point, Quaternion.Identity);
        copy.SetActive(true);
        return copy;
    }

    public void ChangePrefabIntex(bool next)
    {
        if (prefabs.Count == 0) return;
        index = ((index + (next ? 1 : -1)) % prefabs.Count + prefabs.Count) % prefabs.Count;
    }
}

/// <summary>Keeps its target under the mouse (at z 0); a left click plays the dust.</summary>
public sealed class PixieDustBurst : Behaviour
{
    public Transform? target;
    public ParticleSystem? fairyDust;

    protected override void Update()
    {
        PixieDust.Follow(target);
        if (Input.GetMouseButtonDown(0)) fairyDust?.Play();
    }
}

/// <summary>The same, with a left click switching the dust on and off.</summary>
public sealed class PixieDustConstant : Behaviour
{
    public Transform? target;
    public ParticleSystem? fairyDust;

    protected override void Update()
    {
        PixieDust.Follow(target);
        if (!Input.GetMouseButtonDown(0) || fairyDust is null) return;
        if (fairyDust.isPlaying)
        {
            Debug.Log("stop");
            fairyDust.Stop();
        }
        else
        {
            Debug.Log("start");
            fairyDust.Play();
        }
    }
}

internal static class PixieDust
{
    public static void Follow(Transform? target)
    {
        if (target is null || Camera.main is not { } camera) return;
        var ray = camera.ScreenPointToRay(Input.mousePosition);
        if (MathF.Abs(ray.direction.Z) < 1e-6f) return;
        var t = -ray.origin.Z / ray.direction.Z;
        target.position = (ray.origin + ray.direction * t) with { Z = 0 };
    }
}
