using System.Collections;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.GameFlow;

/// <summary>Bonuses spent from the inventory, maluses found in matches, and the automatic turns.</summary>
public sealed partial class GameManager
{
    public const int AutoResolveTurns = 10;

    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    public void HandlePowerUpRequest(PowerUpType kind)
    {
        Log.Info($">> BONUS USE: {kind}");
        switch (kind)
        {
            case PowerUpType.AutoResolve:
                Notify("Auto Resolving", White, TextNotif.NotifType.Bonus);
                TriggerBlockSpecialPU(true);
                PU_AutoResolve();
                break;
            case PowerUpType.BoostScore:
                Notify("Score Multiplier", White, TextNotif.NotifType.Bonus);
                PU_ScoreMultiplier();
                break;
            case PowerUpType.ClearAll:
                Notify("Clearing Everything", White, TextNotif.NotifType.Bonus);
                TriggerBlockSpecialPU(true);
                PU_MatchEverything();
                break;
            case PowerUpType.Shuffle:
                Notify("Randomizing", White, TextNotif.NotifType.Bonus);
                TriggerBlockSpecialPU(true);
                PU_Randomize();
                break;
            case PowerUpType.MoreTime:
                Notify("+00:30 TIMES", Green, TextNotif.NotifType.Bonus);
                PU_IncreaseTime(30);
                break;
            case PowerUpType.MoreMove:
                Notify("+5 MOVES", Green, TextNotif.NotifType.Bonus);
                PU_IncreaseMove(5);
                break;
        }
    }

    public void HandlePowerUpRequestUnCollected(PowerUpType kind)
    {
        Log.Info($">> MALUS TRIGGER: {kind}");
        AudioSystem.Play(sfxCollectMalus);
        if (kind == PowerUpType.ReduceScore)
        {
            isPDLoss = true;
            Notify("POINTS LOST", DarkRed, TextNotif.NotifType.Malus);
            effectController?.ToggleMalusLossEffect(true);
        }
        else if (kind == PowerUpType.BlockMatch)
        {
            isPDVirus = true;
            Notify("VIRUS SPREAD", DarkRed, TextNotif.NotifType.Malus);
            effectController?.ToggleMalusVirusEffect(true);
        }
    }

    public void TriggerBlockSpecialPU(bool toggleBlock)
    {
        foreach (PowerUpType kind in (ReadOnlySpan<PowerUpType>)[PowerUpType.AutoResolve, PowerUpType.Shuffle, PowerUpType.ClearAll])
        {
            if (toggleBlock)
            {
                inventory.BlockPowerUp(kind);
            }
            else
            {
                inventory.UnBlockPowerUp(kind);
            }
        }
    }

    public void PU_IncreaseTime(int bonusTimeSec)
    {
        timeLeft += bonusTimeSec;
        Log.Info($"Time left {timeLeft} s after +{bonusTimeSec} s");
        effectController?.SpawnBonusMoreTimeEffect();
        OnTimeLeftChanged?.Invoke(timeLeft, true);
    }

    public void PU_IncreaseMove(int bonusMove)
    {
        moveLeft += bonusMove;
        Log.Info($"Moves left {moveLeft} after +{bonusMove}");
        effectController?.SpawnBonusMoreMoveEffect();
        OnMoveLeftChanged?.Invoke(moveLeft, true);
    }

    public void PU_ScoreMultiplier()
    {
        effectController?.ToggleBonusScoreMultiEffect(true);
        scoreMultiplierTimer?.TriggerBoost();
    }

    public void PU_ScoreMultiplierOver() => effectController?.ToggleBonusScoreMultiEffect(false);

    private bool SpecialRefused() => inAnimationMatch || cubeInputManager?.GetAutoResolveMode() == true && !autoPlay;

    public void PU_MatchEverything()
    {
        if (SpecialRefused())
        {
            return;
        }
        Log.Info("Match everything called");
        isPUClearAll = true;
        effectController?.ToggleBonusClearAllEffect(true);
        cubeInputManager?.SetFaceRotationLock(true);
        if (hintEnabled)
        {
            hintArrowManager.ClearAll();
        }
        RunRoutine(HandleColorMatchEverythingRoutine());
    }

    public void PU_Randomize()
    {
        if (SpecialRefused())
        {
            return;
        }
        Log.Info("Randomize called");
        isPUShuffling = true;
        effectController?.ToggleBonusRandomizeEffect(true);
        cubeInputManager?.SetFaceRotationLock(true);
        if (hintEnabled)
        {
            hintArrowManager.ClearAll();
        }
        RunRoutine(HandleShufflingRoutine());
    }

    public void PU_AutoResolve()
    {
        GameStateManager.Instance?.RegisterPendingAction("AutoResolve");
        // A turn still under the player's finger goes back: in auto-resolve mode its release would be ignored and
        // the slice would hang half-turned, holding the rotator from every automatic turn.
        if (!autoPlay)
        {
            cubeInputManager?.FaceRotator.CancelUserTurn();
        }
        cubeInputManager?.ActivateAutoResolve(true);
        effectController?.ToggleBonusAutoResolveEffect(true);
        cameraHandler?.AnimateToFOV(80f);
        autoResolverLogic = true;
        isAutoResolving = true;
        autoResolverMoveLeft = AutoResolveTurns;
        autoResolverTimer?.TriggerCountDown(AutoResolveTurns);
    }

    private void EndAutoResolve()
    {
        effectController?.ToggleBonusAutoResolveEffect(false);
        cameraHandler?.AnimateBackToInitialFOV();
        // The self-playing mode keeps the rotator for itself.
        if (!autoPlay)
        {
            cubeInputManager?.ActivateAutoResolve(false);
        }
        autoResolverLogic = false;
        // Let go a frame later, once the last turn's colour-match routine holds the end of the game: let go now,
        // a requested end would be delivered before that turn's matches were resolved and scored.
        RunRoutine(ReleaseAutoResolve());
    }

    private static IEnumerator ReleaseAutoResolve()
    {
        yield return null;
        GameStateManager.Instance?.UnRegisterPendingAction("AutoResolve");
    }

    // A committed turn is one of the automatic ones only when the rotator played it: a turn the player let go of
    // just before the bonus began still snaps home afterwards, and it is the player's move.
    private bool IsAutoTurn() => isAutoResolving && cubeInputManager?.FaceRotator.IsAutoResolving != false;

    private void AutoResolveStep()
    {
        isAutoResolving = true;
        // A forced end leaves turns unplayed: none may start under the result window (a continue resumes them).
        if (EndDelivered)
        {
            return;
        }
        if (cubeInputManager != null && cubeInputManager.FreezeForAutoResolve())
        {
            OnSearchingAutoResolve?.Invoke(true);
            StartAutoSearch(onAutoResolveMove ??= PlayAutoMove);
        }
    }

    private void PlayAutoMove(CubeData.Move move)
    {
        cubeInputManager?.ApplyAutoMove(move);
        firstAutoResolving = false;
        lastAutoMove = move;
        OnSearchingAutoResolve?.Invoke(false);
    }

    // Made once each: the auto-resolve and self-playing modes search before every turn.
    private Action<CubeData.Move>? onAutoResolveMove;
    private Action<CubeData.Move>? onAutoPlayMove;
    private Action<OrderedDictionary<CubeData.Move, List<List<Facelet>>>>? onAutoSearchFound;
    private Action<CubeData.Move>? autoSearchAnswer;

    /// <summary>
    /// Starts the scoring search on the shape as <see cref="ProcessForAutoResolve"/> does, with the kept search
    /// object and delegates: the answer goes to <paramref name="callback"/>.
    /// </summary>
    private void StartAutoSearch(Action<CubeData.Move> callback)
    {
        if (cubeData == null)
        {
            return;
        }
        autoSearchAnswer = callback;
        RunRoutine(RestartSearch(searches, onAutoSearchFound ??= found =>
        {
            Action<CubeData.Move>? answer = autoSearchAnswer;
            if (answer != null && cubeData != null)
            {
                answer(ChooseAutoMove(cubeData, found));
            }
        }));
    }

    /// <summary>Starts the scoring search; its answer is the best scoring turn, or a random one that does not undo the last.</summary>
    public IEnumerator ProcessForAutoResolve(Action<CubeData.Move> callback)
    {
        if (cubeData == null)
        {
            yield break;
        }
        CubeData shape = cubeData;
        RunRoutine(shape.FindAllCurrentScoringRotations(found => callback(ChooseAutoMove(shape, found)), 1));
        yield return null;
    }

    private CubeData.Move ChooseAutoMove(CubeData shape, OrderedDictionary<CubeData.Move, List<List<Facelet>>> found)
    {
        if (BestScoringMove(found) is (CubeData.Move best, _))
        {
            return best;
        }
        CubeData.Move move = shape.GetRandomMove();
        // A shape whose only moves undo each other would loop forever: give up after a fair number of draws.
        for (int guard = 0; !firstAutoResolving && Undoes(move, lastAutoMove) && guard < 1000; guard++)
        {
            move = shape.GetRandomMove();
        }
        return move;
    }

    private static bool Undoes(CubeData.Move move, CubeData.Move last) =>
        FaceRotator.AreVectorsEqual(move.Axis, last.Axis, 0.001f) && FaceRotator.AreFloatsEqual(move.Angle, -last.Angle, 1e-4f);

    public void PD_DebugLostScore() => HandlePowerUpRequestUnCollected(PowerUpType.ReduceScore);
}
