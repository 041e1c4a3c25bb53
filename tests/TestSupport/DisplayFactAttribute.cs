using Xunit;

namespace Spindle.TestSupport;

/// <summary>A test that opens a window: skipped with a message when there is no display (run it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A theory whose cases open a window: skipped with a message when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")";
    }
}
