using Offroad.App.Window;

namespace Offroad.App.Tests.Window;

/// <summary>A test that opens a window: skipped, with the reason, where there is no X display (run the tests under xvfb-run -a).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameWindow.HasDisplay(Environment.GetEnvironmentVariable))
            Skip = "no display: run the tests under xvfb-run -a to open windows";
    }
}
