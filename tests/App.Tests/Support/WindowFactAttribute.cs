namespace TwistMatch.App.Tests.Support;

/// <summary>
/// A test that opens real windows. Without a display (DISPLAY unset) it is reported as skipped, with the
/// reason, instead of failing; .ci/run provides a virtual display so these run there.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplayReason =
        "No display: DISPLAY is not set, so no window can open. Run under a virtual display (xvfb-run -a dotnet test), as .ci/run does.";

    public WindowFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = NoDisplayReason;
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
