using Offroad.App.Window;

namespace Offroad.App.Tests.Window;

/// <summary>A table of cases that open a window: skipped, with the reason, where there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!GameWindow.HasDisplay(Environment.GetEnvironmentVariable))
            Skip = "no display: run the tests under xvfb-run -a to open windows";
    }
}
