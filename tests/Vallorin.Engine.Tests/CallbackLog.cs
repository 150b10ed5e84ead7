using Vallorin.Engine;

namespace Vallorin.Engine.Tests;

/// <summary>A behaviour that writes "name.Callback" to a shared log for every callback it receives.</summary>
public class Recorder : Behaviour
{
    // Set by Record() so that the log sees the Awake and OnEnable that AddComponent runs at once.
    [ThreadStatic] internal static (List<string> Log, string Label)? Pending;

    [NonSerialized] public List<string>? Log = Pending?.Log;
    public string Label = Pending?.Label ?? "";

    private void Write(string what) => Log?.Add($"{Label}.{what}");

    protected internal override void Awake() => Write("Awake");
    protected internal override void OnEnable() => Write("OnEnable");
    protected internal override void Start() => Write("Start");
    protected internal override void Update() => Write("Update");
    protected internal override void LateUpdate() => Write("LateUpdate");
    protected internal override void FixedUpdate() => Write("FixedUpdate");
    protected internal override void OnDisable() => Write("OnDisable");
    protected internal override void OnDestroy() => Write("OnDestroy");
}

internal static class RecorderExtensions
{
    public static Recorder Record(this GameObject go, List<string> log, string label)
    {
        Recorder.Pending = (log, label);
        try
        {
            return go.AddComponent<Recorder>();
        }
        finally
        {
            Recorder.Pending = null;
        }
    }
}
