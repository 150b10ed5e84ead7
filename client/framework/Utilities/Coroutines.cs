using System.Collections;
using Vallorin.Engine.Routines;

namespace Vallorin.Framework.Utilities;

public static class Coroutines
{
    public const float PollInterval = 0.5f;

    /// <summary>
    /// Tests the predicate at once and then every 0.5 s of scaled time; calls <paramref name="onSuccess"/> when it holds.
    /// Once the waited time passes <paramref name="maxWaitTime"/>, reports a time-out through <paramref name="onError"/>
    /// (if given) and ends.
    /// </summary>
    public static IEnumerator ExecuteOnceTrueWithTimeout(Action onSuccess, Func<bool> whenThisIsTrue, Action<Exception>? onError, float maxWaitTime)
    {
        var waited = 0f;
        while (true)
        {
            if (whenThisIsTrue())
            {
                onSuccess();
                yield break;
            }
            yield return new WaitForSeconds(PollInterval);
            waited += PollInterval;
            if (waited > maxWaitTime)
            {
                onError?.Invoke(new TimeoutException("Timed out while waiting to execute."));
                yield break;
            }
        }
    }
}
