using System.Collections;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Content;
using Vallorin.Engine.Routines;

namespace Vallorin.Client;

/// <summary>
/// Asks for the sound banks once per process, by whichever loader starts first, and hands each to the audio layer
/// as it arrives. A bank that fails to load (the server away at boot) is asked for again every 2.5 s of real time,
/// since the boot waits for "Master" and would otherwise wait for ever once the server is back.
/// </summary>
public sealed class SoundAssetLoader : Behaviour
{
    public const float RetrySeconds = 2.5f;

    public ContentReference[] banks = [];

    /// <summary>The process-wide "has loaded" flag, kept per engine.</summary>
    private sealed class LoadedFlag
    {
        public bool HasLoaded;
    }

    public static bool HasLoaded => Engine.Engine.Current.Context.Get<LoadedFlag>().HasLoaded;

    protected override void Start()
    {
        var flag = Engine.Engine.Current.Context.Get<LoadedFlag>();
        if (flag.HasLoaded) return;
        var content = ContentSystem.For(Engine.Engine.Current);
        if (content is null)
        {
            Debug.LogError("the sound banks have no content system to load from");
            return;
        }
        foreach (var bank in banks) Request(content, bank, Engine.Engine.Current);
        flag.HasLoaded = true;
    }

    private static void Request(ContentSystem content, ContentReference bank, Engine.Engine engine)
    {
        var load = content.LoadAssetAsync<AudioBank>(bank);
        load.Completed += done =>
        {
            if (done.Status == ContentOperationStatus.Succeeded)
            {
                engine.Audio.LoadBank(done.Result!);
                return;
            }
            content.Release(done);
            engine.Context.Get<RetryHost>().Retry(() => Request(content, bank, engine));
        };
    }

    /// <summary>Waits on the real clock between attempts; lives apart from any scene, as the request does.</summary>
    private sealed class RetryHost
    {
        private Behaviour? _host;

        public void Retry(Action again)
        {
            if (_host is null || _host.IsDestroyed)
            {
                var go = new GameObject("SoundBankRetry");
                EngineObject.DontDestroyOnLoad(go);
                _host = go.AddComponent<RoutineHost>();
            }
            _host.StartCoroutine(After(again));
        }

        private static IEnumerator After(Action again)
        {
            yield return new WaitForSecondsRealtime(RetrySeconds);
            again();
        }
    }

    private sealed class RoutineHost : Behaviour;
}
