using System.Diagnostics;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Raylib.Rendering;
using Xunit.Abstractions;
using Rl = Raylib_cs;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>Glyph atlases on a real GL context: in this process, alone, in a hidden window.</summary>
[CollectionDefinition(nameof(InProcessWindowCollection), DisableParallelization = true)]
public sealed class InProcessWindowCollection;

/// <summary>
/// An atlas starts with the common characters only and grows to every character it can hold the first time a
/// text needs one of the others, whether that is found while laying the text out or while drawing it; the
/// glyphs it had keep their boxes, so nothing laid out before moves.
/// </summary>
/// <remarks>
/// The GL cases run in a test process of their own: when the window library cannot get a GL context it goes on
/// and crashes the process, which must not take the rest of the suite with it. Here they only run in that child
/// (<see cref="ChildVariable"/> set); <see cref="the_atlas_cases_pass_in_a_test_process_of_their_own"/> starts it.
/// </remarks>
[Collection(nameof(InProcessWindowCollection))]
public sealed class FontAtlasGrowthTests(ITestOutputHelper output)
{
    public const string ChildVariable = "TWISTMATCH_GL_CHILD";

    private static bool InChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    [WindowFact]
    public void the_atlas_cases_pass_in_a_test_process_of_their_own()
    {
        if (InChild)
        {
            return;
        }
        string dll = typeof(FontAtlasGrowthTests).Assembly.Location;
        string filter = "FullyQualifiedName~" + nameof(FontAtlasGrowthTests) + "&FullyQualifiedName!~" + nameof(the_atlas_cases_pass_in_a_test_process_of_their_own);
        // A crash while the window opens (no GL context to be had at that moment) is the machine's, not the atlases':
        // it gets one more try. A failing case fails at once.
        for (int attempt = 1; ; attempt++)
        {
            (int code, string text) = RunChild(dll, filter);
            output.WriteLine(text);
            bool crashed = text.Contains("Test host process crashed", StringComparison.Ordinal);
            if (code == 0 && System.Text.RegularExpressions.Regex.IsMatch(text, @"Passed!.*Passed:\s+3, Skipped:\s+0"))
            {
                return;
            }
            Assert.True(crashed && attempt < 2, $"the atlas cases failed in their own process (exit {code}):\n{text}");
        }
    }

    private static (int Code, string Text) RunChild(string dll, string filter)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { ArgumentList = { "test", dll, "--filter", filter } };
        info.Environment[ChildVariable] = "1";
        AppProcess.Result run = AppProcess.RunToEnd(info, 180_000, "The atlas tests' own process");
        return (run.ExitCode, run.All);
    }

    // The window is opened, used and closed inside the test method: a GL context belongs to the thread that made
    // it, and the test runner may build the class on one thread and run the method on another.
    private static void InWindow(Action body)
    {
        if (!InChild)
        {
            return;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.None);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.HiddenWindow);
        Rl.Raylib.InitWindow(64, 64, "atlas test");
        try
        {
            Assert.True(Rl.Raylib.IsWindowReady(), "no window");
            body();
        }
        finally
        {
            Rl.Raylib.CloseWindow();
        }
    }

    [ChildOnlyTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void an_atlas_grows_to_every_character_when_a_text_needs_one_beyond_the_common_ones(bool foundWhileDrawing) => InWindow(() =>
    {
        using var atlases = new FontAtlases();
        FontAtlases.Atlas atlas = atlases.Get(Font.Default, 24);
        Assert.False(atlas.Complete);
        Assert.Equal(FontAtlases.CommonCodepoints.Length, atlas.Font.GlyphCount);
        GlyphBox a = atlases.GetGlyphBox(Font.Default, 'A', 24);
        GlyphBox dot = atlases.GetGlyphBox(Font.Default, 0xB7, 24);
        uint texture = atlas.Font.Texture.Id;
        Assert.False(atlas.Complete);

        const int eAcute = 0xE9;
        if (foundWhileDrawing)
        {
            atlases.Prepare(atlas, ['c', 'a', 'f', eAcute]);
        }
        else
        {
            Assert.True(atlases.GetGlyphBox(Font.Default, eAcute, 24).Width > 0f);
        }

        Assert.True(atlas.Complete);
        Assert.Same(atlas, atlases.Get(Font.Default, 24));
        Assert.Equal(FontAtlases.Codepoints.Length, atlas.Font.GlyphCount);
        Assert.NotEqual(texture, atlas.Font.Texture.Id);
        Assert.Equal(a, atlases.GetGlyphBox(Font.Default, 'A', 24));
        Assert.Equal(dot, atlases.GetGlyphBox(Font.Default, 0xB7, 24));
        Assert.True(atlases.TryGetGlyph(atlas, eAcute, out Rl.Rectangle source) && source.Width > 0f);
        // The old texture goes at the end of the frame, once nothing can still draw from it.
        atlases.EndFrame();
        Assert.True(atlases.TryGetGlyph(atlas, 'A', out _));
    });

    [ChildOnlyFact]
    public void texts_of_common_characters_and_characters_no_atlas_holds_leave_the_atlas_as_it_is() => InWindow(() =>
    {
        using var atlases = new FontAtlases();
        FontAtlases.Atlas atlas = atlases.Get(Font.Default, 30);
        uint texture = atlas.Font.Texture.Id;
        // A character outside every atlas is drawn as '?', which the common ones hold.
        atlases.Prepare(atlas, ['T', 'w', 0xD7, 0x2026, 0x4E2D]);
        Assert.Equal(atlases.GetGlyphBox(Font.Default, '?', 30), atlases.GetGlyphBox(Font.Default, 0x4E2D, 30));
        Assert.False(atlas.Complete);
        Assert.Equal(texture, atlas.Font.Texture.Id);
    });
}

/// <summary>A window test that runs only inside the atlas tests' own process (reported as skipped elsewhere).</summary>
public sealed class ChildOnlyFactAttribute : FactAttribute
{
    public ChildOnlyFactAttribute() => Skip = ChildOnly.Reason();
}

/// <inheritdoc cref="ChildOnlyFactAttribute"/>
public sealed class ChildOnlyTheoryAttribute : TheoryAttribute
{
    public ChildOnlyTheoryAttribute() => Skip = ChildOnly.Reason();
}

internal static class ChildOnly
{
    public static string? Reason() =>
        !WindowFactAttribute.HasDisplay ? WindowFactAttribute.NoDisplayReason
        : Environment.GetEnvironmentVariable(FontAtlasGrowthTests.ChildVariable) == "1" ? null
        : "Runs in a test process of its own, started by " + nameof(FontAtlasGrowthTests.the_atlas_cases_pass_in_a_test_process_of_their_own) + ".";
}
