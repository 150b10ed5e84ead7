using Vallorin.Engine;
using Vallorin.Engine.Routines;

namespace Vallorin.Online;

/// <summary>
/// Signs the player in to the games service of this device, at most once per run: a start after a scene change
/// does nothing. Without a games service (the desktop game) the attempt is logged and counts as failed.
/// </summary>
public sealed class GamesServiceLoginManager : Behaviour
{
    /// <summary>Real seconds after start before the sign-in, so that the first screen shows first.</summary>
    public const float StartDelay = 0.5f;

    public static event Action? OnGamesServiceLoginSuccess
    {
        add => State.success += value;
        remove => State.success -= value;
    }

    public static event Action? OnGamesServiceLoginFail
    {
        add => State.fail += value;
        remove => State.fail -= value;
    }

    /// <summary>The run's sign-in state, kept per engine so that several clients can run in one process.</summary>
    private sealed class SignInState
    {
        public bool hasTriedGamesServiceLoginThisSession;
        public Action? success;
        public Action? fail;
    }

    private static SignInState State => Engine.Engine.Current.Context.Get<SignInState>();

    /// <summary>Whether this run has already tried the sign-in.</summary>
    public static bool HasTriedThisSession => State.hasTriedGamesServiceLoginThisSession;

    protected override void Start() => StartCoroutine(LoginSoon());

    private System.Collections.IEnumerator LoginSoon()
    {
        yield return new WaitForSecondsRealtime(StartDelay);
        Debug.Log("Login to the games service");
        Login();
    }

    public static void Login()
    {
        var state = State;
        if (state.hasTriedGamesServiceLoginThisSession) return;
        state.hasTriedGamesServiceLoginThisSession = true;
        var platform = GamesServicePlatform.Current;
        if (platform is null)
        {
            Debug.Log("There is no games service on this device");
            state.fail?.Invoke();
            return;
        }
        if (platform.IsAuthenticated) return;
        platform.Initialize(new GamesServiceConfiguration(RequestServerAuthCode: true, ForceRefresh: false, RequestIdToken: true, DebugLog: true));
        platform.Authenticate(SignInInteractivity.CanPromptAlways, status =>
        {
            if (status == SignInStatus.Success)
            {
                state.success?.Invoke();
                return;
            }
            Debug.Log(status.ToString());
            state.fail?.Invoke();
        });
    }
}
