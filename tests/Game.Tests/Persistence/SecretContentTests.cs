/*
 * Tests SecretContent's digest helpers directly and its key panel through a headless scene. The
 * expected digest is a mutable static on SecretContent, so the constructor swaps in the digest of
 * a known key and Dispose puts the build's value back. Panel tests create the host first, then the
 * panel through CreatePanel, and run a frame before they read texts or register a key. Tests that
 * register a key also open a TempDataFolder, because registering writes the settings to disk.
 */
using System.Reflection;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Tests.Persistence;

public sealed class SecretContentTests : IDisposable
{
    private const string TestKey = "correct horse";
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the build's digest
    /// before it is overwritten.
    /// </summary>
    private readonly string _buildDigest = SecretContent.hashedCorrectPassword;

    public SecretContentTests()
    {
        SecretContent.hashedCorrectPassword = SecretContent.Sha256(TestKey);
    }

    public void Dispose() => SecretContent.hashedCorrectPassword = _buildDigest;

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    public void The_digest_is_lowercase_hex_sha256(string input, string expected) =>
        Assert.Equal(expected, SecretContent.Sha256(input));

    /// <summary>
    /// The two bytes are the UTF-8 form of é; hashing its single Latin-1 byte or its UTF-16 code
    /// unit would give another digest.
    /// </summary>
    [Fact]
    public void The_digest_is_taken_over_the_utf8_bytes() =>
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([0xC3, 0xA9])), SecretContent.Sha256("é"));

    /// <summary>
    /// Null or a different length gives false instead of an exception, and the "ab" and "ba" case
    /// shows that order counts, not just which characters occur.
    /// </summary>
    [Theory]
    [InlineData(null, "ab", false)]
    [InlineData("ab", null, false)]
    [InlineData("ab", "abc", false)]
    [InlineData("ab", "ab", true)]
    [InlineData("ab", "ba", false)]
    [InlineData("", "", true)]
    public void Constant_time_equality_needs_two_texts_of_one_length(string? a, string? b, bool expected) =>
        Assert.Equal(expected, SecretContent.ConstantTimeEquals(a, b));

    [Fact]
    public void The_expected_digest_comes_from_the_build_and_is_a_digest_not_a_key()
    {
        // Single throws when the attribute is missing or appears twice, so the test cannot pass by
        // comparing nothing.
        string? metadata = typeof(SecretContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "DebugKeyDigest").Value;
        // Compares the captured field, since the static already holds the test key's digest by
        // now.
        Assert.Equal(metadata, _buildDigest);
        Assert.True(SecretContent.IsValidDigest(_buildDigest));
    }

    private static (SecretContent Panel, SettingsHolder Holder) CreatePanel(string savedKey)
    {
        // The holder gets its saved key before the panel is instantiated, so the key is there when
        // the panel first looks for it.
        SettingsHolder holder = new SceneObject("Settings").AddComponent<SettingsHolder>();
        holder.CachedPlayerSettings = new PlayerSettings { UserDebugKey = savedKey };
        // Building through a template lets the input and both texts be linked before the panel
        // wakes.
        var template = new ObjectTemplate("Secret", parent =>
        {
            var obj = new SceneObject("Secret", parent);
            SecretContent c = obj.AddComponent<SecretContent>();
            c.textInput = new SceneObject("Input", obj.Transform).AddComponent<InputField>();
            c.textInfo = new SceneObject("Info", obj.Transform).AddComponent<Text>();
            c.textStatus = new SceneObject("Status", obj.Transform).AddComponent<Text>();
            return obj;
        });
        return (template.Instantiate().GetComponent<SecretContent>()!, holder);
    }

    [Theory]
    [InlineData(true, "STATE: ON", 0f, 1f)]
    [InlineData(false, "STATE: OFF", 1f, 0f)]
    public void The_panel_starts_showing_whether_the_saved_key_unlocks_the_debug_mode(bool saveCorrect, string status, float red, float green)
    {
        var host = new HeadlessHost();
        (SecretContent panel, _) = CreatePanel("sha256:" + SecretContent.Sha256(saveCorrect ? TestKey : "nope"));
        host.RunFrame();
        Assert.Equal(status, panel.textStatus!.Content);
        Assert.Equal(new Color(red, green, 0f, 1f), panel.textStatus.Color);
        Assert.Equal("Waiting Input...", panel.textInfo!.Content);
    }

    /// <summary>
    /// The trailing space in the second case must fail, so input is not trimmed. A wrong or empty
    /// key is still saved as a digest, replacing the correct one that was there.
    /// </summary>
    [Theory]
    [InlineData(TestKey, "Correct Key!", "STATE: ON", "SUCCESS")]
    [InlineData("correct horse ", "Wrong Key!", "STATE: OFF", "FAIL")]
    [InlineData("", "Wrong Key!", "STATE: OFF", "FAIL")]
    public void Registering_a_key_shows_the_result_saves_only_its_digest_and_logs_only_the_outcome(
        string entered, string info, string status, string logged)
    {
        var host = new HeadlessHost();
        using var folder = new TempDataFolder();
        (SecretContent panel, SettingsHolder holder) = CreatePanel("sha256:" + SecretContent.Sha256(TestKey));
        host.RunFrame();
        // Opened after the panel has started, so the single expected entry can come only from
        // registering.
        using var log = new CapturingLogSink();

        panel.textInput!.Content = entered;
        panel.RegisterSecret();

        Assert.Equal((info, status), (panel.textInfo!.Content, panel.textStatus!.Content));
        Assert.Equal([(LogLevel.Info, logged)], log.Entries);
        string stored = holder.CachedPlayerSettings.UserDebugKey;
        Assert.Equal("sha256:" + SecretContent.Sha256(entered), stored);
        Assert.Equal(stored, SaveManager.LoadSettings().UserDebugKey);
        Assert.Equal(logged == "SUCCESS", SecretContent.IsDebugModeOn(stored));
        // Every string contains the empty string, so this check would fail for the empty case
        // whatever the file held.
        if (entered.Length > 0)
        {
            Assert.DoesNotContain(entered, File.ReadAllText(SaveManager.SettingsPath));
        }
    }

    [Fact]
    public void Typing_the_stored_form_of_the_digest_is_not_the_key()
    {
        var host = new HeadlessHost();
        using var folder = new TempDataFolder();
        (SecretContent panel, _) = CreatePanel(PlayerSettings.NoDebugKey);
        host.RunFrame();

        // The panel hashes whatever is typed, so entering the stored text yields the digest of
        // that text, which does not match.
        panel.textInput!.Content = "sha256:" + SecretContent.hashedCorrectPassword;
        panel.RegisterSecret();

        Assert.Equal("STATE: OFF", panel.textStatus!.Content);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-digest")]
    [InlineData("E3B0C44298FC1C149AFBF4C8996FB92427AE41E4649B934CA495991B7852B855")]
    public void Without_a_proper_build_digest_nothing_unlocks_the_debug_mode(string buildDigest)
    {
        // The third case is a full-length digest in capitals, so only its letter case makes it
        // improper. Dispose restores the build's value afterwards.
        SecretContent.hashedCorrectPassword = buildDigest;
        Assert.False(SecretContent.IsDebugModeOn("sha256:" + SecretContent.Sha256("")));
        // The saved part equals the build value exactly here, as with "sha256:not-a-digest", so
        // equality alone must not unlock; the build value must also be a valid digest.
        Assert.False(SecretContent.IsDebugModeOn("sha256:" + buildDigest));
        Assert.False(SecretContent.IsDebugModeOn(PlayerSettings.NoDebugKey));
    }
}
