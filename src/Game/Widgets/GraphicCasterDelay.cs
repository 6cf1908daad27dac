using System.Collections;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Routines;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// Holds back interface input until the main camera is ready: the canvas's raycaster is switched off when the
/// object is created and switched back on (with the event system) at the end of the first frame that has a main
/// camera with a width and a usable position.
/// </summary>
public sealed class GraphicCasterDelay : Component
{
    public const string NoRaycasterWarning = "GraphicCasterDelay: no interface raycaster on this object; input is not held back.";

    public GraphicRaycaster? raycaster;

    /// <summary>Whether the raycaster has been given back its input.</summary>
    public bool Released { get; private set; }

    protected override void Awake()
    {
        raycaster ??= GetComponent<GraphicRaycaster>();
        if (raycaster == null)
        {
            Log.Warning(NoRaycasterWarning);
            return;
        }
        raycaster.Enabled = false;
        StartRoutine(WaitForCamera());
    }

    private static bool CameraReady() =>
        Camera.Main is Camera c && c.PixelWidth != 0 && !float.IsNaN(c.Transform.Position.X);

    private IEnumerator WaitForCamera()
    {
        while (!CameraReady())
        {
            yield return Wait.NextFrame;
        }
        yield return Wait.EndOfFrame;
        if (raycaster != null && !raycaster.IsDestroyed)
        {
            raycaster.Enabled = true;
        }
        if ((EventSystem.Current ?? World.FindFirst<EventSystem>(includeInactive: true)) is EventSystem es)
        {
            es.Enabled = true;
        }
        Released = true;
    }
}
