/*
 * Takes a game from its last actions to its result, and back into play after a rewarded continue.
 * GameEndResolvingCallback freezes the interface and marks the game as resolving while pending
 * actions finish; GameEndCallback then stops play, updates the saved record and shows the win or
 * game-over window. EndDelivered and LastResultWon hold the outcome and decide whether a continue
 * may go ahead. HandleContinueAferGameover only asks for the advertisement: AdSeenCallback grants
 * the time and moves and resets the end flags, while AdDismissedCallback leaves the game lost.
 */
using TwistMatch.Engine.Audio;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.GameFlow;

/// <summary>End of game: the accelerated resolution, win or loss, the saved record, the continue after a loss.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Logged when there is no SettingsHolder: the result window still opens, but no record is
    /// written.
    /// </summary>
    public const string NoSaveWarning = "Could not save because playerdata is null.";

    private static readonly Color LightGreen = new(144 / 255f, 238 / 255f, 144 / 255f, 1f);

    // One delivery per request: a forced end may be followed by the last pending action landing.
    private bool endHandledForRequest;

    /// <summary>
    /// The end state only picks the wording here. The clock is not paused at this step;
    /// GameEndCallback does that.
    /// </summary>
    public void GameEndResolvingCallback(GameStateManager.EndState state)
    {
        GameUIController.Instance?.LockPowerUpInput(true);
        scoreMultiplierTimer?.HideForEndResolution();
        StopUserAcceleration();
        endResolverState = EndResolverState.Resolving;
        Notify("Finishing Last Actions", ResolveColor, TextNotif.NotifType.Info);
        string description = state switch
        {
            GameStateManager.EndState.NoTime => "Time over - Resolving score...",
            GameStateManager.EndState.NoMoves => "No moves left - Resolving score...",
            GameStateManager.EndState.ScoreReached => "Objective reached - Resolving score...",
            _ => "Resolving...",
        };
        GameUIController.Instance?.FreezeForGameOverRequest(description);
    }

    /// <summary>
    /// Runs at both the resolving step and the delivery, so a speed-up requested in between does
    /// not carry over into the result.
    /// </summary>
    private void StopUserAcceleration()
    {
        userRequestingAcceleration = false;
        userAccelTime = 0f;
        userAccelMultiplier = 1;
        SpeedUpAnimations(1f, false);
    }

    public void GameEndCallback(GameStateManager.EndState state)
    {
        // A second pass would add another finish to the level record and open the result window
        // again.
        if (endHandledForRequest)
        {
            return;
        }
        endHandledForRequest = true;
        GameUIController.Instance?.LockPowerUpInput(true);
        StopUserAcceleration();
        AudioSystem.PauseMusic();
        // The result window stands alone: no hint arrows over it.
        hintArrowManager.ClearAll();
        // Copied before the reset to Nominal below, because the result windows still need to know
        // whether the end was forced.
        EndResolverState resolverState = endResolverState;
        isTimePaused = true;
        timeResolverEnd = 0f;
        endResolverState = EndResolverState.Nominal;

        // The objectives alone decide the win, not the end state: running out of time with them
        // reached still counts as won.
        bool reached = HasReachedObjectives();
        int previousBest = 0;
        bool showBest = false;
        SettingsHolder? holder = SettingsHolder.Instance;
        switch (gameMode)
        {
            case GameSettings.GameMode.Debug:
                break;
            case GameSettings.GameMode.Arcade:
                if (holder != null)
                {
                    PlayerData data = holder.CachedPlayerData;
                    // Only ever raises the reached level: winning level 4 with 4 reached stores 5,
                    // while winning level 2 again leaves 5 untouched.
                    if (reached && data.ReachedLevel < gameLevelNumber + 1)
                    {
                        data.ReachedLevel = gameLevelNumber + 1;
                    }
                    SaveManager.SavePlayerData(data);
                }
                else
                {
                    Log.Warning(NoSaveWarning);
                }
                break;
            // Modes other than Debug and Arcade keep a record per level, found by levelHashKey.
            default:
                showBest = true;
                if (holder != null)
                {
                    PlayerData data = holder.CachedPlayerData;
                    if (data.Levels.TryGetValue(levelHashKey, out PlayerLevelData? record))
                    {
                        // Taken before the record is overwritten, so with a best of 120 and a
                        // score of 150 the win window receives 120. A first finish leaves it at 0.
                        previousBest = record.bestScore;
                        record.unlocked = true;
                        record.nbFinished += 1;
                        // An equal score keeps the earlier record along with its count of
                        // continues.
                        if (score > record.bestScore)
                        {
                            record.bestScore = score;
                            record.nbRestartForBestScore = nbRestartForBestScore;
                        }
                    }
                    else
                    {
                        record = new PlayerLevelData
                        {
                            unlocked = true,
                            nbPlays = 1,
                            nbFinished = 1,
                            bestScore = score,
                            nbRestartForBestScore = nbRestartForBestScore,
                        };
                        data.Levels[levelHashKey] = record;
                    }
                    record.completed = reached;
                    SaveManager.SavePlayerData(data);
                }
                else
                {
                    Log.Warning(NoSaveWarning);
                }
                break;
        }
        bool wasForced = resolverState == EndResolverState.ForceEnd;
        // Set before the window opens. AutoResolveStep also reads EndDelivered, to start no turn
        // under the result.
        EndDelivered = true;
        LastResultWon = reached;
        if (reached)
        {
            GameUIController.Instance?.ShowGameWinPopup(gameName, previousBest, wasForced, showBest);
        }
        else
        {
            GameUIController.Instance?.ShowGameOverPopup(state, wasForced);
        }
    }

    public void HandleContinueAferGameover()
    {
        // The button locks after the last continue; a request that still comes (a key, a stale dialog) is refused.
        if (nbRestartForBestScore >= maxNbRestartByAds || !EndDelivered || LastResultWon != false)
        {
            Log.Warning("No continue is available for this game.");
            GameUIController.Instance?.LockContinueButton();
            return;
        }
        // Nothing is spent yet: the continue is counted in AdSeenCallback, so an advertisement
        // without reward costs the player none.
        bool shown = AdLoader.TryDisplayAd();
        GameUIController.Instance?.ContinueAfterGameOverAdWatched(shown);
    }

    /// <summary>
    /// The continue's advertisement ended without reward: the game stays over, and the player is back on the
    /// game-over window with its buttons live (it was closed when the advertisement took the screen).
    /// </summary>
    public void AdDismissedCallback()
    {
        if (!EndDelivered || LastResultWon != false)
        {
            return;
        }
        Log.Info(">> AdDismissedCallback");
        GameUIController.Instance?.ReturnToGameOverAfterAdDismissed();
    }

    public void AdSeenCallback()
    {
        // A reward only continues a lost game that is still on its game-over screen, and only three times.
        if (!EndDelivered || LastResultWon != false || nbRestartForBestScore >= maxNbRestartByAds)
        {
            return;
        }
        Log.Info(">> AdSeenCallback");
        Notify("+60sec - +15mvs", LightGreen, TextNotif.NotifType.Bonus);
        scoreMultiplierTimer?.UnHideForEndResolution();
        SpeedUpAnimations(1f, false);
        timeResolverEnd = 0f;
        endResolverState = EndResolverState.Nominal;
        // Both grants are given whichever limit ended the game. The amounts are repeated in the
        // notification text above, so change them together.
        PU_IncreaseTime(60);
        PU_IncreaseMove(15);
        GameUIController.Instance?.LockPowerUpInput(false);
        GameUIController.Instance?.UnFreezeToContinueAfterGameOver();
        if (GameStateManager.Instance is GameStateManager states)
        {
            states.endGameRequested = false;
        }
        // Left set, this would make the next GameEndCallback return at once, and the continued
        // game would never show a result.
        endHandledForRequest = false;
        EndDelivered = false;
        // Null means no result yet. The guards compare with false, so they refuse null as well as
        // a win, and a repeated reward call stops there.
        LastResultWon = null;
        isPlayerPaused = false;
        isTimePaused = false;
        RaisePauseTriggered(false);
        nbRestartForBestScore += 1;
        // Tested after the increment, so the continue that uses up the allowance already locks the
        // button for the next game over.
        if (nbRestartForBestScore >= maxNbRestartByAds)
        {
            GameUIController.Instance?.LockContinueButton();
        }
        AudioSystem.ResumeMusic();
    }
}
