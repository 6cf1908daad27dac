using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Persistence;

/// <summary>
/// The hidden debug-key window. The expected digest comes from the build (the DebugKeyDigest assembly
/// metadata); the key itself is never in the program, the settings file or the log. The settings keep only
/// the digest of the key last entered, so a leaked settings file does not leak the key.
/// </summary>
public sealed class SecretContent : Component
{
    public const string DigestMetadataKey = "DebugKeyDigest";

    /// <summary>Prefix of a stored key digest in <see cref="PlayerSettings.UserDebugKey"/>.</summary>
    public const string StoredDigestPrefix = "sha256:";

    public InputField? textInput;
    public Text? textInfo;
    public Text? textStatus;

    /// <summary>The expected SHA-256 digest of the debug key, 64 lowercase hex digits; empty when the build sets none.</summary>
    public static string hashedCorrectPassword = ReadBuildDigest();

    protected override void Start()
    {
        PlayerSettings? settings = SettingsHolder.Instance?.CachedPlayerSettings;
        ShowStatus(IsDebugModeOn(settings?.UserDebugKey));
        SetText(textInfo, "Waiting Input...", Color.White);
    }

    /// <summary>Checks the entered key, shows the result and saves its digest as the player's key.</summary>
    public void RegisterSecret()
    {
        string entered = textInput?.Content ?? "";
        string digest = Sha256(entered);
        bool correct = IsValidDigest(hashedCorrectPassword) && ConstantTimeEquals(digest, hashedCorrectPassword);
        Log.Info(correct ? "SUCCESS" : "FAIL");
        SetText(textInfo, correct ? "Correct Key!" : "Wrong Key!", Color.White);
        ShowStatus(correct);

        PlayerSettings settings = SettingsHolder.Instance?.CachedPlayerSettings ?? SaveManager.LoadSettings();
        settings.UserDebugKey = StoredDigestPrefix + digest;
        SaveManager.SaveSettings(settings);
    }

    /// <summary>Whether a stored <see cref="PlayerSettings.UserDebugKey"/> unlocks the debug mode.</summary>
    public static bool IsDebugModeOn(string? storedKey)
    {
        string expected = hashedCorrectPassword;
        string? digest = StoredDigest(storedKey);
        return IsValidDigest(expected) && digest != null && ConstantTimeEquals(digest, expected);
    }

    /// <summary>Lowercase hexadecimal SHA-256 of the UTF-8 bytes of the text.</summary>
    public static string Sha256(string? rawInput) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawInput ?? "")));

    /// <summary>Equal texts, compared without stopping at the first difference; false for none or different lengths.</summary>
    public static bool ConstantTimeEquals(string? aHex, string? bHex)
    {
        if (aHex == null || bHex == null || aHex.Length != bHex.Length)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(
            MemoryMarshal.AsBytes(aHex.AsSpan()), MemoryMarshal.AsBytes(bHex.AsSpan()));
    }

    public static bool IsValidDigest(string? hex) =>
        hex is { Length: 64 } && hex.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>
    /// The stored form of a key read from an older settings file: a key kept in the clear becomes its digest,
    /// so the next save no longer writes it. The placeholder and digests stay as they are.
    /// </summary>
    public static string ToStoredForm(string? value)
    {
        if (value == null || value == PlayerSettings.NoDebugKey)
        {
            return PlayerSettings.NoDebugKey;
        }
        return StoredDigest(value) != null ? value : StoredDigestPrefix + Sha256(value);
    }

    private static string? StoredDigest(string? stored)
    {
        if (stored == null || !stored.StartsWith(StoredDigestPrefix, StringComparison.Ordinal))
        {
            return null;
        }
        string hex = stored[StoredDigestPrefix.Length..];
        return IsValidDigest(hex) ? hex : null;
    }

    private static string ReadBuildDigest()
    {
        string? value = typeof(SecretContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == DigestMetadataKey)?.Value?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(value) || value == "none")
        {
            return "";
        }
        if (!IsValidDigest(value))
        {
            Log.Warning("The debug key digest of this build is not a SHA-256 digest; the debug mode stays off.");
            return "";
        }
        return value;
    }

    private void ShowStatus(bool on) =>
        SetText(textStatus, on ? "STATE: ON" : "STATE: OFF", on ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f));

    private static void SetText(Text? field, string text, Color color)
    {
        if (field != null)
        {
            field.Content = text;
            field.Color = color;
        }
    }
}
