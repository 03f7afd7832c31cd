using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// A test that needs a virtual display. Without xvfb-run it is skipped, unless RUSHLANES_REQUIRE_WINDOW=1
/// (as in CI), when it runs and fails for the lack of one.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "RUSHLANES_REQUIRE_WINDOW";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";
    public static string? XvfbRun => OperatingSystem.IsLinux() ? DesktopProcess.OnPath("xvfb-run") : null;

    public WindowFactAttribute()
    {
        if (XvfbRun == null && !Required)
            Skip = "No virtual display: xvfb-run is not installed (set " + RequireVariable + "=1 to make this a failure).";
    }
}
