using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Raylib.Rendering;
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
[Collection(nameof(InProcessWindowCollection))]
public sealed class FontAtlasGrowthTests
{
    // The window is opened, used and closed inside the test method: a GL context belongs to the thread that made
    // it, and the test runner may build the class on one thread and run the method on another.
    private static void InWindow(Action body)
    {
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

    [WindowTheory]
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

    [WindowFact]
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
