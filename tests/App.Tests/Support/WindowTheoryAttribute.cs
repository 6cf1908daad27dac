namespace TwistMatch.App.Tests.Support;

/// <summary>The table form of <see cref="WindowFactAttribute"/>: skipped with the reason when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
        {
            Skip = WindowFactAttribute.NoDisplayReason;
        }
    }
}
