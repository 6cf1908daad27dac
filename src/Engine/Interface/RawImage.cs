using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using System.Numerics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A rectangle showing a whole texture or render texture (a camera's picture), or the part of it named by
/// <see cref="UvRect"/> in normalised coordinates from the image's bottom-left corner.
/// </summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture != value)
            {
                _texture = value;
                SetAllDirty();
            }
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture? MainTexture => _texture;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        Rect r = RectTransform.Rect;
        if (!r.HasArea)
        {
            return;
        }
        // The rectangle counts from the image's bottom; texture coordinates count v from its top.
        var uvMin = new Vector2(_uvRect.XMin, 1f - _uvRect.YMax);
        var uvMax = new Vector2(_uvRect.XMax, 1f - _uvRect.YMin);
        mesh.AddRect(r, Color, uvMin, uvMax);
    }
}
