using System.Collections;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Routines;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// Makes a shape playable with the mouse in one call (<see cref="Attach"/>): the touch router with both
/// rotators, the camera fit, hint arrows and a few keys — H shows a hint on the best scoring turn, T toggles
/// the axis guides, C toggles linear and circular slice drags.
/// </summary>
public sealed class ShapeLabPlay : Component
{
    public const string KeyHelp = "Drag a facelet: turn a slice · drag elsewhere or right-drag: turn the shape · arrows: orbit · "
        + "Esc/right-click: cancel a turn · H: hint · T: guides · C: linear/circular";

    private Routine? search;

    public CubeInputManager Router { get; private set; } = null!;

    public CameraHandler CameraHandler { get; private set; } = null!;

    public HintArrowManager Hints { get; private set; } = null!;

    public CubeData Cube { get; private set; } = null!;

    /// <summary>One line for the screen: drag mode, guides and the last hint result.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Committed turns since the shape was attached.</summary>
    public int TurnsCommitted { get; private set; }

    /// <summary>
    /// Sets up play on <paramref name="cube"/>: a "ShapeLabPlay" object with the router, a sound source and this
    /// component, and a <see cref="Manipulation.CameraHandler"/> on the camera (added when missing) that frames the shape.
    /// </summary>
    public static ShapeLabPlay Attach(CubeData cube, Camera? camera = null)
    {
        Camera? cam = camera ?? Camera.Main;
        var obj = new SceneObject("ShapeLabPlay");
        obj.AddComponent<AudioSource>();
        CubeInputManager router = obj.AddComponent<CubeInputManager>();
        router.ViewCamera = cam;
        router.FocusCube(cube);
        ShapeLabPlay play = obj.AddComponent<ShapeLabPlay>();
        play.Router = router;
        play.Cube = cube;
        play.Hints = new HintArrowManager();
        if (cam != null)
        {
            play.CameraHandler = cam.GetComponent<CameraHandler>() ?? cam.SceneObject.AddComponent<CameraHandler>();
            play.CameraHandler.SetCubeDataTarget(cube);
        }
        router.OnRotationFinishedFromFace += play.OnTurnCommitted;
        play.UpdateStatus("");
        return play;
    }

    protected override void OnDestroy()
    {
        if (Router != null)
        {
            Router.OnRotationFinishedFromFace -= OnTurnCommitted;
        }
    }

    private void OnTurnCommitted()
    {
        TurnsCommitted++;
        Hints.ClearAll();
        StopRoutine(search);
        search = null;
        UpdateStatus("");
    }

    protected override void Update()
    {
        if (InputSystem.GetKeyDown(Key.H))
        {
            ShowHint();
        }
        if (InputSystem.GetKeyDown(Key.T))
        {
            Router.tutorialMode = !Router.tutorialMode;
            UpdateStatus("");
        }
        if (InputSystem.GetKeyDown(Key.C))
        {
            Router.faceRotCircularMode = !Router.faceRotCircularMode;
            Router.FaceRotator.SetCircularDragEnable(Router.faceRotCircularMode);
            UpdateStatus("");
        }
    }

    /// <summary>Searches the scoring turns (one move per frame) and points the arrows at the best one.</summary>
    public void ShowHint()
    {
        StopRoutine(search);
        UpdateStatus("searching…");
        search = StartRoutine(Cube.FindAllCurrentScoringRotations(OnHintsFound, 1));
    }

    private void OnHintsFound(OrderedDictionary<CubeData.Move, List<List<Facelet>>> found)
    {
        search = null;
        if (found.Count == 0)
        {
            Hints.ClearAll();
            UpdateStatus("no scoring turn");
            Log.Info("Hint: no scoring turn");
            return;
        }
        CubeData.Move best = default;
        List<List<Facelet>>? bestGroups = null;
        int bestCount = -1;
        foreach ((CubeData.Move move, List<List<Facelet>> groups) in found)
        {
            int count = groups.Sum(g => g.Count);
            if (count > bestCount)
            {
                bestCount = count;
                best = move;
                bestGroups = groups;
            }
        }
        List<Facelet> hint = HintArrowManager.FindBestHint(bestGroups!);
        if (Hints.IsNewHintSet(hint))
        {
            Hints.ClearAll();
            Hints.PlaceBestHint(hint);
            if (hint.Count > 0)
            {
                Router.FaceTo(hint);
            }
        }
        UpdateStatus($"hint: {best} matches {bestCount}");
        Log.Info($"Hint: {best} matches {bestCount} facelets");
    }

    private void UpdateStatus(string hint)
    {
        string mode = Router.faceRotCircularMode ? "circular" : "linear";
        string guides = Router.tutorialMode ? "on" : "off";
        Status = $"drag: {mode} · guides: {guides} · turns: {TurnsCommitted}" + (hint.Length > 0 ? $" · {hint}" : "");
    }
}
