namespace TwistMatch.App.Tests.Support;

/// <summary>
/// A real-window test that moves the pointer with xdotool: skipped, with the reason, without a display or
/// without xdotool.
/// </summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        Skip = PointerWindowTheoryAttribute.SkipReason();
    }
}
