/*
 * Moves the four snapping choices between a PlayerSettings and their toggles. RefreshUI loads the
 * toggles, Fill reads them back, and Listen ties them all to a single handler that only calls
 * Changed. The choices are independent of one another here: no toggle alters or excludes another.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Game.Persistence;

namespace TwistMatch.Game.Menus;

/// <summary>The snapping page: where a whole-shape turn comes to rest (edges, corners, faces) and turning toward a new hint.</summary>
public sealed class PageSnap : SettingsPage
{
    public Toggle? toggleSnapEdges;
    public Toggle? toggleSnapCorners;
    public Toggle? toggleSnapFaces;
    public Toggle? toggleSnapHints;

    private Action<bool>? onToggle;

    public override void RefreshUI(PlayerSettings settings)
    {
        Show(toggleSnapEdges, settings.MoveCubeSnapEdge);
        Show(toggleSnapCorners, settings.MoveCubeSnapCorner);
        Show(toggleSnapFaces, settings.MoveCubeSnapFace);
        Show(toggleSnapHints, settings.AutoSnapToHint);
    }

    public override void Fill(PlayerSettings settings)
    {
        settings.MoveCubeSnapEdge = Read(toggleSnapEdges, settings.MoveCubeSnapEdge);
        settings.MoveCubeSnapCorner = Read(toggleSnapCorners, settings.MoveCubeSnapCorner);
        settings.MoveCubeSnapFace = Read(toggleSnapFaces, settings.MoveCubeSnapFace);
        settings.AutoSnapToHint = Read(toggleSnapHints, settings.AutoSnapToHint);
    }

    protected override void Listen(bool on)
    {
        // Created once and kept, so that detaching hands Hook the delegate that was attached. The
        // new state is dropped because Fill reads it from the toggle.
        onToggle ??= _ => Changed();
        Hook(toggleSnapEdges, onToggle, on);
        Hook(toggleSnapCorners, onToggle, on);
        Hook(toggleSnapFaces, onToggle, on);
        Hook(toggleSnapHints, onToggle, on);
    }
}
