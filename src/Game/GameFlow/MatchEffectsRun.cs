using System.Collections;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The effects of one matched group as a reusable routine body: after the scale-up and a hold, a camera shake, a
/// long vibration and the group's particles, then another hold. It keeps its own copy of the group, so the
/// match search may refill its lists meanwhile; a finished or stopped run is handed back for the next group.
/// </summary>
/// <remarks>
/// Each wait counts game seconds frame by frame as <see cref="GameManager.WaitForSecondsPausable"/> does, from the
/// step that starts it (nothing happens before the first step; a wait of 0 or less takes no frame).
/// </remarks>
internal sealed class MatchEffectsRun : IEnumerator
{
    private const string PendingName = "MultipleMatchEffect";

    private readonly GameManager _game;
    private readonly Action<MatchEffectsRun> _release;
    private readonly List<Facelet> _group = [];
    private int _colorId;
    private float _scalingUp;
    private float _holdUp;
    private float _shrink;
    private float _restore;
    private int _phase;
    private PausableWait _wait;

    public MatchEffectsRun(GameManager game, Action<MatchEffectsRun> release)
    {
        _game = game;
        _release = release;
    }

    /// <summary>Set up for a group (copied) and its colour; false once it has ended and been handed back.</summary>
    public bool InUse { get; private set; }

    public MatchEffectsRun Begin(List<Facelet> group, int colorId, float scalingUp, float holdUp, float shrink, float restore)
    {
        _group.Clear();
        _group.AddRange(group);
        _colorId = colorId;
        _scalingUp = scalingUp;
        _holdUp = holdUp;
        _shrink = shrink;
        _restore = restore;
        _phase = 0;
        InUse = true;
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        while (true)
        {
            switch (_phase)
            {
                case 0:
                    GameStateManager.Instance?.RegisterPendingAction(PendingName);
                    _wait.Start(_scalingUp);
                    _phase = 1;
                    break;
                case 1:
                    if (_wait.Waiting())
                    {
                        return true;
                    }
                    _wait.Start(_holdUp);
                    _phase = 2;
                    break;
                case 2:
                    if (_wait.Waiting())
                    {
                        return true;
                    }
                    _game.cameraHandler?.ShakeCamera(0.2f, 0.15f, 30f);
                    VibrationHandler.VibrateLong();
                    for (int i = 0; i < _group.Count; i++)
                    {
                        _game.SpawnMatchParticle(_group[i], _colorId, _shrink, _restore, 5f);
                    }
                    _wait.Start(_holdUp);
                    _phase = 3;
                    break;
                case 3:
                    if (_wait.Waiting())
                    {
                        return true;
                    }
                    GameStateManager.Instance?.UnRegisterPendingAction(PendingName);
                    End();
                    return false;
                default:
                    return false;
            }
        }
    }

    private void End()
    {
        _phase = -1;
        _group.Clear();
        if (InUse)
        {
            InUse = false;
            _release(this);
        }
    }

    /// <summary>A stopped routine disposes its body: the run ends where it is and is handed back.</summary>
    public void Dispose() => End();

    void IEnumerator.Reset() => throw new NotSupportedException();
}
