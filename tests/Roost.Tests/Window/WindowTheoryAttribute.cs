namespace Roost.Tests.Window;

/// <summary>A table of tests that open a real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is empty): run the tests under xvfb-run, as .ci/run does, to open windows";
    }
}
