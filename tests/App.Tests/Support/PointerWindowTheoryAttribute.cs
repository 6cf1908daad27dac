/*
 * Skips a table-driven pointer test when DISPLAY is unset or xdotool is not on the PATH, and
 * supplies the same reason to PointerWindowFactAttribute.
 */
namespace TwistMatch.App.Tests.Support;

/// <summary>The table form of <see cref="PointerWindowFactAttribute"/>.</summary>
public sealed class PointerWindowTheoryAttribute : TheoryAttribute
{
    public PointerWindowTheoryAttribute()
    {
        Skip = SkipReason();
    }

    internal static string? SkipReason() =>
        !WindowFactAttribute.HasDisplay ? WindowFactAttribute.NoDisplayReason
        : !XDoTool.IsInstalled ? XDoTool.MissingReason
        : null;
}
