namespace TwistMatch.Engine.Platform;

/// <summary>What a consent service knows of the user's answer.</summary>
public enum ConsentStatus
{
    /// <summary>Not looked up yet.</summary>
    Unknown = 0,

    /// <summary>No answer is stored: the form must be shown.</summary>
    Required = 1,

    /// <summary>No consent is needed here.</summary>
    NotRequired = 2,

    /// <summary>An answer is stored.</summary>
    Obtained = 3,
}
