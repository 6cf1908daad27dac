using System.Reflection;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The rewarded continue's build settings (assembly metadata from the project file): the ad unit the
/// advertisement service loads and the privacy-policy page's address.
/// </summary>
public static class AdSettings
{
    public const string AdRewardIdKey = "AdRewardId";
    public const string PrivacyPolicyUrlKey = "PrivacyPolicyUrl";

    public static string AdRewardId { get; } = Read(AdRewardIdKey);

    public static string PrivacyPolicyUrl { get; } = Read(PrivacyPolicyUrlKey);

    private static string Read(string key) =>
        typeof(AdSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value?.Trim() ?? "";
}
