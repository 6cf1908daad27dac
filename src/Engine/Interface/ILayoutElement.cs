namespace TwistMatch.Engine.Interface;

/// <summary>An element that knows the size its content would like (a text, a layout group); a size fitter reads it.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }
}
