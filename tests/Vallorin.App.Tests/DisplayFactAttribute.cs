namespace Vallorin.App.Tests;

/// <summary>A test that needs a display (CI runs it under a virtual X server); skipped with a reason when none is set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY is set: run the tests under xvfb-run to include the window smoke test";
    }
}
