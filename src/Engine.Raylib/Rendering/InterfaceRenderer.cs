using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Draws the canvases after the 3D scene: builds the frame's <see cref="InterfaceDrawList"/> and sends each batch
/// through raylib's immediate batch as quads, so every batch of one texture, material and clip is one draw. Text
/// quads take their texture coordinates from the glyph atlas of their font and pixel size; masks become scissor
/// boxes; a material with a named shader is drawn with it (<see cref="InterfaceShaders"/>). A texture that cannot
/// be used draws in a loud magenta instead. Installs the real font metrics for text layout while it lives.
/// Construct after the window exists.
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    // Quads are the batch's own mode: switching modes would drop the texture set for the draw.
    private const int Quads = 0x0007;
    private const int Chunk = 1024;

    private static readonly Rl.Color Missing = RaylibConvert.ToRaylib(Image.MissingColor);

    private readonly TextureCache _textures;
    private readonly FontAtlases _fonts = new();
    private readonly InterfaceShaders _shaders = new();
    private readonly InterfaceDrawList _list = new();

    internal InterfaceRenderer(TextureCache textures)
    {
        _textures = textures;
        TextMetrics.Install(_fonts);
    }

    /// <summary>Draw calls sent last frame (a change of texture, shader or clip starts a new one).</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Compiles these interface shaders now instead of at their first draw.</summary>
    public void WarmUp(IEnumerable<string> shaderNames)
    {
        foreach (string name in shaderNames)
        {
            _shaders.Get(name);
        }
    }

    /// <summary>The draw list of the last frame.</summary>
    public InterfaceDrawList LastFrame => _list;

    /// <summary>Font atlases on the GPU.</summary>
    public int AtlasCount => _fonts.Count;

    public void Draw(int width, int height)
    {
        CanvasRenderPass.Build(_list);
        DrawCallsLastFrame = 0;
        if (_list.BatchCount == 0)
        {
            _fonts.EndFrame();
            return;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        bool scissor = false;
        Rect clip = default;
        InterfaceShaders.Entry? shader = null;
        Material? material = null;
        uint texture = uint.MaxValue;
        try
        {
            ReadOnlySpan<DrawBatch> batches = _list.Batches;
            for (int b = 0; b < batches.Length; b++)
            {
                DrawBatch batch = batches[b];
                if (batch.HasClip != scissor || (batch.HasClip && batch.Clip != clip))
                {
                    Flush();
                    if (batch.HasClip)
                    {
                        (int x, int y, int w, int h) = ScissorFor(batch.Clip, height);
                        Rl.Raylib.BeginScissorMode(x, y, w, h);
                    }
                    else
                    {
                        Rl.Raylib.EndScissorMode();
                    }
                    scissor = batch.HasClip;
                    clip = batch.Clip;
                }
                InterfaceShaders.Entry? wanted = _shaders.Get(batch.Material.ShaderName);
                if (wanted != shader || (wanted != null && !ReferenceEquals(material, batch.Material)))
                {
                    Flush();
                    if (shader != null)
                    {
                        Rl.Raylib.EndShaderMode();
                    }
                    if (wanted != null)
                    {
                        Rl.Raylib.BeginShaderMode(wanted.Shader);
                        _shaders.Apply(wanted, batch.Material, _textures);
                    }
                    shader = wanted;
                    material = batch.Material;
                    texture = uint.MaxValue;
                }
                if (batch.IsText)
                {
                    DrawText(batch, height, ref texture);
                }
                else
                {
                    DrawQuads(batch, height, ref texture);
                }
            }
        }
        finally
        {
            Flush();
            if (shader != null)
            {
                Rl.Raylib.EndShaderMode();
            }
            if (scissor)
            {
                Rl.Raylib.EndScissorMode();
            }
            Rl.Rlgl.SetTexture(0);
            Rl.Rlgl.EnableDepthMask();
            Rl.Rlgl.EnableDepthTest();
            Rl.Rlgl.EnableBackfaceCulling();
            _fonts.EndFrame();
        }
    }

    /// <summary>A clip box (pixels from the bottom-left) as raylib's scissor box (from the top-left), covering every touched pixel.</summary>
    internal static (int X, int Y, int Width, int Height) ScissorFor(Rect clip, int screenHeight)
    {
        int x0 = (int)MathF.Floor(clip.XMin);
        int x1 = (int)MathF.Ceiling(clip.XMax);
        int y0 = (int)MathF.Floor(clip.YMin);
        int y1 = (int)MathF.Ceiling(clip.YMax);
        return (x0, screenHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A text quad corner's texture coordinate: its place (0 or 1 on each axis, v down) in the glyph's atlas pixels.</summary>
    internal static Vector2 GlyphUv(Rl.Rectangle source, int atlasWidth, int atlasHeight, Vector2 corner) =>
        new((source.X + corner.X * source.Width) / atlasWidth, (source.Y + corner.Y * source.Height) / atlasHeight);

    private void DrawQuads(in DrawBatch batch, int height, ref uint texture)
    {
        uint id = Rl.Rlgl.GetTextureIdDefault();
        bool missing = false;
        if (batch.Texture is Texture t)
        {
            if (_textures.Resolve(t) is Rl.Texture2D gpu)
            {
                id = gpu.Id;
            }
            else
            {
                missing = true;
            }
        }
        Use(id, ref texture);
        ReadOnlySpan<InterfaceVertex> v = _list.Vertices.Slice(batch.FirstQuad * 4, batch.QuadCount * 4);
        for (int start = 0; start < batch.QuadCount; start += Chunk)
        {
            int n = Math.Min(Chunk, batch.QuadCount - start);
            Rl.Rlgl.CheckRenderBatchLimit(n * 4);
            Rl.Rlgl.SetTexture(id);
            Rl.Rlgl.Begin(Quads);
            for (int i = start * 4; i < (start + n) * 4; i++)
            {
                InterfaceVertex p = v[i];
                if (missing)
                {
                    Rl.Rlgl.Color4ub(Missing.R, Missing.G, Missing.B, RaylibConvert.ToByte(p.Color.A));
                }
                else
                {
                    Put(p.Color);
                }
                Rl.Rlgl.TexCoord2f(p.Uv.X, p.Uv.Y);
                Rl.Rlgl.Vertex2f(p.Position.X, height - p.Position.Y);
            }
            Rl.Rlgl.End();
        }
    }

    private void DrawText(in DrawBatch batch, int height, ref uint texture)
    {
        FontAtlases.Atlas atlas = _fonts.Get(batch.Font!, batch.FontBucket);
        ReadOnlySpan<int> codepoints = _list.Codepoints.Slice(batch.FirstQuad, batch.QuadCount);
        _fonts.Prepare(atlas, codepoints);
        Rl.Texture2D tex = atlas.Font.Texture;
        Use(tex.Id, ref texture);
        ReadOnlySpan<InterfaceVertex> v = _list.Vertices.Slice(batch.FirstQuad * 4, batch.QuadCount * 4);
        for (int start = 0; start < batch.QuadCount; start += Chunk)
        {
            int n = Math.Min(Chunk, batch.QuadCount - start);
            Rl.Rlgl.CheckRenderBatchLimit(n * 4);
            Rl.Rlgl.SetTexture(tex.Id);
            Rl.Rlgl.Begin(Quads);
            for (int q = start; q < start + n; q++)
            {
                if (!_fonts.TryGetGlyph(atlas, codepoints[q], out Rl.Rectangle source))
                {
                    continue;
                }
                for (int c = 0; c < 4; c++)
                {
                    InterfaceVertex p = v[q * 4 + c];
                    Vector2 uv = GlyphUv(source, tex.Width, tex.Height, p.Uv);
                    Put(p.Color);
                    Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
                    Rl.Rlgl.Vertex2f(p.Position.X, height - p.Position.Y);
                }
            }
            Rl.Rlgl.End();
        }
    }

    private void Use(uint id, ref uint texture)
    {
        if (id != texture)
        {
            DrawCallsLastFrame++;
            texture = id;
        }
    }

    private static void Put(Color c) =>
        Rl.Rlgl.Color4ub(RaylibConvert.ToByte(c.R), RaylibConvert.ToByte(c.G), RaylibConvert.ToByte(c.B), RaylibConvert.ToByte(c.A));

    private static void Flush() => Rl.Rlgl.DrawRenderBatchActive();

    public void Dispose()
    {
        TextMetrics.Install(null);
        _fonts.Dispose();
        _shaders.Dispose();
    }
}
