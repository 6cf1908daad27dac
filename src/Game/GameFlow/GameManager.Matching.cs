using System.Collections;
using TwistMatch.Engine.Audio;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.GameFlow;

/// <summary>Match resolution: the colour-match cascade, the malus spreads, particles, lightning, flash waves, clear-all and shuffle.</summary>
public sealed partial class GameManager
{
    public const float animationGroupFaceTime = 0.1f;
    public const float chainingResolutionTimeout = 0.2f;
    public const float durationScalingUp = 0.4f;
    public const float durationHoldUp = 0.4f;
    public const float durationShrink = 0.35f;
    public const float durationRestore = 0.3f;
    public const float durationInBetweenFlashPowerUp = 0.05f;
    public const float totalFaceletAnimationDuration = 1.45f;

    // Shuffle timings.
    public const int numberOfShuffle = 1;
    public const float shuffleScalingUp = 0.08f;
    public const float shuffleHoldUp = 0.05f;
    public const float shuffleShrink = 0.08f;
    public const float shuffleRestore = 0.08f;
    public const float shuffleWaitDuration = 0.29f;
    public const float shuffleMaxStartDelay = 0.5f;

    /// <summary>Overlay layers of the malus spreads in the power-up texture array.</summary>
    public const int VirusTextureIndex = 6;
    public const int LossTextureIndex = 7;

    /// <summary>Seed source of the per-run generators; null draws from the shared source (tests set it).</summary>
    public IRandomSource? matchRandomSeed;

    /// <summary>Bumped at each resolution pass: the soak tests check invariants between passes.</summary>
    public int ResolutionPasses { get; private set; }

    /// <summary>The groups of the last pass that found any.</summary>
    public List<List<Facelet>>? LastPassGroups { get; private set; }

    private static readonly Color White = new(1, 1, 1, 1);

    private GameStateManager? States => GameStateManager.Instance;

    private IRandomSource NewGenerator() =>
        new SeededRandom((matchRandomSeed ?? RandomSource.Shared).Range(1, int.MaxValue));

    /// <summary>A new colour id other than the facelet's own: (c + r) mod L with r in 1..L−1.</summary>
    private int NewColor(IRandomSource rng, int current)
    {
        int length = palette?.Length ?? 1;
        if (length < 2)
        {
            return current;
        }
        return (current + rng.Range(1, length)) % length;
    }

    private static FaceletKey KeyOf(Facelet f) => CubeData.SlotOf(f);

    /// <summary>
    /// The match resolution after a turn: passes of match search and group effects until a pass finds nothing (or a
    /// forced end cuts it short), then the shape is unlocked and a hint asked for. A kept run object per resolution
    /// under way (<see cref="ColorMatchRun"/>), handed back when it ends or is stopped.
    /// </summary>
    public IEnumerator HandleColorMatchRoutine()
    {
        if (!spareColorMatchRuns.TryPop(out ColorMatchRun? run))
        {
            run = new ColorMatchRun(this);
        }
        return run.Begin();
    }

    private readonly Stack<ColorMatchRun> spareColorMatchRuns = new();

    /// <summary>The groups of one pass start their effects and the camera turns to them; returns the longest spread delay.</summary>
    private float ResolveGroups(List<List<Facelet>> groups, IRandomSource rng)
    {
        List<FaceletKey> flashList = flashScratch;
        flashList.Clear();
        List<Facelet>? cameraTargetGroup = null;
        float biggestDelay = 0f;
        if (showEachMatchs)
        {
            List<Facelet> group = groups[0];
            (Facelet? virus, Facelet? loss) = GroupStep(group, rng, flashList, ref cameraTargetGroup, ref biggestDelay);
            StartFlashWave(flashList);
            if (autoShowMatching)
            {
                if (virus != null)
                {
                    cubeInputManager?.FaceTo(virus);
                }
                else if (loss != null)
                {
                    cubeInputManager?.FaceTo(loss);
                }
                else
                {
                    cubeInputManager?.FaceTo(group);
                }
            }
            return biggestDelay;
        }
        foreach (List<Facelet> group in groups)
        {
            GroupStep(group, rng, flashList, ref cameraTargetGroup, ref biggestDelay);
        }
        StartFlashWave(flashList);
        if (autoShowMatching)
        {
            if (cameraTargetGroup != null)
            {
                cubeInputManager?.FaceTo(cameraTargetGroup);
            }
            else
            {
                cubeInputManager?.FaceTo(groups);
            }
        }
        return biggestDelay;
    }

    /// <summary>The end of a resolution: the shape unlocked, a hint asked for, the last move's end of game.</summary>
    private void FinishColorMatch()
    {
        cubeInputManager?.SetFaceRotationLock(false);
        inAnimationMatch = false;
        if (hintEnabled)
        {
            requestingHint = true;
        }
        States?.UnRegisterPendingAction("ColorMatchRoutine");
        TriggerBlockSpecialPU(autoResolverLogic);
        if (isDoingLastMove)
        {
            isDoingLastMove = false;
            States?.RequestEndOfGame(GameStateManager.EndState.NoMoves);
        }
    }

    // The pass storage alternates, so the groups of the last pass that found any (LastPassGroups, and the lists the
    // match effects started from) are not refilled by the next pass.
    private readonly MatchGroups[] passGroups = PassStorage();
    private int passGroupsTurn;
    private readonly List<FaceletKey> flashScratch = [];
    private readonly Stack<MatchEffectsRun> spareMatchEffects = new();
    private readonly Stack<ParticleLanding> spareLandings = new();
    private Action<MatchEffectsRun>? releaseMatchEffects;
    private Action<ParticleLanding>? releaseLanding;

    private MatchGroups NextPassGroups() => passGroups[passGroupsTurn];

    // Two storages sharing their emptied lists; the one holding the last pass's groups is never cleared by the other.
    private static MatchGroups[] PassStorage()
    {
        var lists = new Stack<List<Facelet>>();
        return [new MatchGroups(lists), new MatchGroups(lists)];
    }

    // A wave over no source does nothing: it is started only when collected power-ups were matched (it copies the list).
    private void StartFlashWave(List<FaceletKey> sources)
    {
        if (sources.Count > 0)
        {
            RunRoutine(FlashSpreadingAnimation(sources, durationScalingUp + durationHoldUp, durationInBetweenFlashPowerUp));
        }
    }

    private void AfterWaitStep(float biggestDelay)
    {
        if (biggestDelay > 0f)
        {
            VibrationHandler.VibrateMedium();
            cameraHandler?.ShakeCamera(0.2f, 0.3f, 10f);
        }
        if (isPDLoss)
        {
            effectController?.ToggleMalusLossEffect(false);
            isPDLoss = false;
        }
        if (isPDVirus)
        {
            effectController?.ToggleMalusVirusEffect(false);
            isPDVirus = false;
        }
    }

    /// <summary>Resolves one group: a virus spread, a points loss, or an ordinary match with particles.</summary>
    private (Facelet? Virus, Facelet? Loss) GroupStep(List<Facelet> group, IRandomSource rng, List<FaceletKey> flashList,
        ref List<Facelet>? cameraTargetGroup, ref float biggestDelay)
    {
        (Facelet? virus, Facelet? loss) = ScanMaluses(group);
        if (virus != null || loss != null)
        {
            cameraTargetGroup = group;
        }
        if (virus != null)
        {
            VirusSpread(group, virus, rng, ref biggestDelay);
            return (virus, loss);
        }
        if (loss != null)
        {
            LossSpread(group, loss, rng, ref biggestDelay);
            return (virus, loss);
        }
        int colorId = group[0].ColorId;
        foreach (Facelet f in group)
        {
            if (f.hasPowerUp && f.powerUp is { collectible: true })
            {
                flashList.Add(KeyOf(f));
            }
            f.RunRoutine(f.AnimateColorChange(NewColor(rng, f.ColorId), durationScalingUp, durationHoldUp, durationShrink, durationRestore));
        }
        RunRoutine(TriggerMatchEffects(group, colorId, durationScalingUp, durationHoldUp, durationShrink, durationRestore));
        return (null, null);
    }

    /// <summary>Announces every malus of the facelets; the last of each kind is the one the spread starts from.</summary>
    private (Facelet? Virus, Facelet? Loss) ScanMaluses(IReadOnlyList<Facelet> facelets)
    {
        Facelet? virus = null;
        Facelet? loss = null;
        for (int i = 0; i < facelets.Count; i++)
        {
            Facelet f = facelets[i];
            if (!f.hasPowerUp || f.powerUp is not PowerUp p || p.collectible)
            {
                continue;
            }
            if (p.type == PowerUpType.ReduceScore)
            {
                HandlePowerUpRequestUnCollected(PowerUpType.ReduceScore);
                loss = f;
            }
            else if (p.type == PowerUpType.BlockMatch)
            {
                HandlePowerUpRequestUnCollected(PowerUpType.BlockMatch);
                virus = f;
            }
        }
        return (virus, loss);
    }

    /// <summary>Graph steps from a source facelet to every slot it reaches, from one walk of the graph.</summary>
    private Dictionary<FaceletKey, int> DistancesFrom(Facelet source)
    {
        var distances = new Dictionary<FaceletKey, int>();
        List<List<FaceletKey>> rings = CubeData.GetWaveLayer(KeyOf(source), cubeData!.LogicalFaceletGraph);
        for (int d = 0; d < rings.Count; d++)
        {
            foreach (FaceletKey k in rings[d])
            {
                distances.TryAdd(k, d);
            }
        }
        return distances;
    }

    // An unreachable slot counts as next to the source.
    private static int DistanceIn(Dictionary<FaceletKey, int> distances, Facelet f) =>
        distances.TryGetValue(KeyOf(f), out int d) ? d : 0;

    private void VirusSpread(IReadOnlyList<Facelet> facelets, Facelet virus, IRandomSource rng, ref float biggestDelay)
    {
        var delays = new float[facelets.Count];
        Dictionary<FaceletKey, int> distances = DistancesFrom(virus);
        for (int i = 0; i < facelets.Count; i++)
        {
            int d = DistanceIn(distances, facelets[i]);
            delays[i] = d < 1 ? 0.5f : 0.5f * d + 0.5f;
            biggestDelay = MathF.Max(biggestDelay, delays[i]);
        }
        for (int i = 0; i < facelets.Count; i++)
        {
            Facelet f = facelets[i];
            f.RunRoutine(f.AnimateVirusColorChange(cameraHandler, NewColor(rng, f.ColorId), VirusTextureIndex, delays[i],
                biggestDelay + durationHoldUp, durationScalingUp, durationShrink, durationRestore));
        }
    }

    private void LossSpread(IReadOnlyList<Facelet> facelets, Facelet loss, IRandomSource rng, ref float biggestDelay)
    {
        var delays = new float[facelets.Count];
        var metAtDistance = new Dictionary<int, int>();
        Dictionary<FaceletKey, int> distances = DistancesFrom(loss);
        for (int i = 0; i < facelets.Count; i++)
        {
            int d = DistanceIn(distances, facelets[i]);
            if (d < 1)
            {
                delays[i] = 0.5f;
            }
            else
            {
                int met = metAtDistance.GetValueOrDefault(d);
                metAtDistance[d] = met + 1;
                delays[i] = 0.4f * d + 0.5f + 0.15f * met;
            }
            biggestDelay = MathF.Max(biggestDelay, delays[i]);
        }
        for (int i = 0; i < facelets.Count; i++)
        {
            Facelet f = facelets[i];
            int before = f.ColorId;
            f.RunRoutine(f.AnimateLossColorChange(cameraHandler, NewColor(rng, before), LossTextureIndex, delays[i],
                biggestDelay + durationHoldUp, durationScalingUp, durationShrink, durationRestore,
                reached => TrySpawnLightningLine(reached, before)));
        }
    }

    /// <summary>
    /// The effects of a matched group: after the scale-up and a hold, a shake, a vibration and the group's particles,
    /// then another hold. A kept run object (the group copied into it), handed back when it ends or is stopped.
    /// </summary>
    public IEnumerator TriggerMatchEffects(List<Facelet> group, int colorId, float scalingUp, float holdUp, float shrink, float restore)
    {
        if (!spareMatchEffects.TryPop(out MatchEffectsRun? run))
        {
            run = new MatchEffectsRun(this, releaseMatchEffects ??= spareMatchEffects.Push);
        }
        return run.Begin(group, colorId, scalingUp, holdUp, shrink, restore);
    }

    public IEnumerator TriggerMatchEffectEverything(Facelet facelet, int colorId, float scalingUp, float holdUp, float shrink, float restore)
    {
        States?.RegisterPendingAction("MatchEffect");
        yield return WaitForSecondsPausable(scalingUp);
        yield return WaitForSecondsPausable(holdUp);
        AudioSystem.Play(sfxSpreadMatchAll);
        cameraHandler?.ShakeCamera(0.2f, 0.15f, 30f);
        VibrationHandler.VibrateLong();
        SpawnMatchParticle(facelet, colorId, shrink, restore, 5f);
        yield return WaitForSecondsPausable(holdUp);
        States?.UnRegisterPendingAction("MatchEffect");
    }

    /// <summary>Launches the facelet's particles; each landing is worth one point and one unit of its colour.</summary>
    public void SpawnMatchParticle(Facelet facelet, int colorId, float floatDuration, float wiggleDuration, float travelMaxDuration)
    {
        int count = scoreMultiplierTimer != null ? scoreMultiplierTimer.GetMultiplier() : 1;
        if (facelet.hasPowerUp && facelet.powerUp is PowerUp p)
        {
            count = p.collectible ? 1 : 0;
        }
        bool hasObjective = HasColorIdObjective(colorId);
        float avoid = (cubeData?.Size ?? 0) + 0.1f;
        for (int number = 0; number < count; number++)
        {
            States?.RegisterPendingAction("Particle");
            // A kept record with its callbacks made once, back in the stack when both have come.
            if (!spareLandings.TryPop(out ParticleLanding? landing))
            {
                landing = new ParticleLanding(this, releaseLanding ??= spareLandings.Push);
            }
            landing.Begin(colorId);
            GuidedParticle? particle = particlePool?.GetParticle();
            if (particle == null)
            {
                // Without particles the point lands at once, so the game still scores.
                landing.OnArrival();
                landing.OnPowerUp(facelet.hasPowerUp && facelet.powerUp is { collectible: true } ? facelet.powerUp : null);
                continue;
            }
            particle.SetPath(facelet, count, number, hasObjective, particleDistanceCamTarget, colorId, avoid,
                floatDuration, wiggleDuration, travelMaxDuration, landing.OnArrival, landing.OnPowerUp);
        }
    }

    /// <summary>A particle has landed: one point and one unit of its colour.</summary>
    internal void ParticleArrived(int colorId)
    {
        AddScore(1);
        UpdateProgress(colorId, 1);
        States?.UnRegisterPendingAction("Particle");
    }

    /// <summary>A particle hands over its facelet's power-up (null: none).</summary>
    internal void ParticlePowerUp(PowerUp? given)
    {
        if (given == null)
        {
            return;
        }
        powerUpArray?.PlayerCatchPowerUp(given);
        AudioSystem.Play(sfxCollectBonus);
        GameUIController.Instance?.SpawnPowerUpCollectEffect();
    }

    /// <summary>The points-lost malus: a line to the colour's bar takes one point and one unit, while the colour has progress.</summary>
    public void TrySpawnLightningLine(Facelet faceletFrom, int colorFrom)
    {
        if ((uint)colorFrom >= (uint)currentColorScores.Length || currentColorScores[colorFrom] <= 0)
        {
            return;
        }
        States?.RegisterPendingAction("Lightning");
        Color color = palette?.GetColorById(colorFrom) ?? White;
        if (lightningLineTemplate != null)
        {
            SceneObject obj = lightningLineTemplate.Rent(particlePool?.Transform);
            if (obj.GetComponent<LightningLine>() is LightningLine line)
            {
                line.SetFaceletOriginToTarget(faceletFrom, colorFrom, (cubeData?.Size ?? 0) + 0.1f, color);
                AudioSystem.ExternalAudioSourcePlay(line.sfxSource, sfxSpreadSkull);
            }
            else
            {
                States?.UnRegisterPendingAction("Lightning");
            }
        }
        else
        {
            States?.UnRegisterPendingAction("Lightning");
        }
        RemoveScore(1);
        UpdateProgress(colorFrom, -1);
    }

    /// <summary>
    /// The flash wave of collected power-ups: rings of slots around each source flash one after another. A kept run
    /// object (the sources copied into it), handed back when it ends or is stopped.
    /// </summary>
    public IEnumerator FlashSpreadingAnimation(List<FaceletKey> sourceOfFlashAnim, float delayBeforeAllStart, float durationInBetweenFlash)
    {
        if (!spareFlashWaves.TryPop(out FlashWaveRun? run))
        {
            run = new FlashWaveRun(this, releaseFlashWave ??= spareFlashWaves.Push);
        }
        return run.Begin(sourceOfFlashAnim, delayBeforeAllStart, durationInBetweenFlash);
    }

    private readonly Stack<FlashWaveRun> spareFlashWaves = new();
    private Action<FlashWaveRun>? releaseFlashWave;

    public IEnumerator HandleColorMatchEverythingRoutine()
    {
        States?.RegisterPendingAction("ColorMatchEverythingRoutine");
        IRandomSource rng = NewGenerator();
        inAnimationMatch = true;
        if (cubeData == null)
        {
            States?.UnRegisterPendingAction("ColorMatchEverythingRoutine");
            yield break;
        }
        var group = new List<Facelet>(cubeData.Facelets);
        var flashList = new List<FaceletKey>();
        float biggestDelay = 0f;
        (Facelet? virus, Facelet? loss) = ScanMaluses(group);
        if (virus != null)
        {
            cubeInputManager?.FaceTo(virus);
            VirusSpread(group, virus, rng, ref biggestDelay);
        }
        else if (loss != null)
        {
            cubeInputManager?.FaceTo(loss);
            LossSpread(group, loss, rng, ref biggestDelay);
        }
        else
        {
            foreach (Facelet f in group)
            {
                if (f.hasPowerUp && f.powerUp is PowerUp p)
                {
                    if (p.collectible)
                    {
                        flashList.Add(KeyOf(f));
                    }
                    else
                    {
                        HandlePowerUpRequestUnCollected(p.type);
                    }
                }
                int before = f.ColorId;
                f.RunRoutine(f.AnimateColorChange(NewColor(rng, before), durationScalingUp, durationHoldUp, durationShrink, durationRestore));
                RunRoutine(TriggerMatchEffectEverything(f, before, durationScalingUp, durationHoldUp, durationShrink, durationRestore));
            }
        }
        RunRoutine(FlashSpreadingAnimation(flashList, durationHoldUp + durationScalingUp, durationInBetweenFlashPowerUp));
        yield return WaitForSecondsPausable(totalFaceletAnimationDuration + animationGroupFaceTime + biggestDelay);
        if (isPUClearAll)
        {
            effectController?.ToggleBonusClearAllEffect(false);
            isPUClearAll = false;
        }
        AfterWaitStep(biggestDelay);
        RunRoutine(HandleColorMatchRoutine());
        States?.UnRegisterPendingAction("ColorMatchEverythingRoutine");
    }

    public IEnumerator HandleShufflingRoutine()
    {
        States?.RegisterPendingAction("HandleRandomizeRoutine");
        inAnimationMatch = true;
        IRandomSource rng = NewGenerator();
        if (cubeData != null)
        {
            for (int n = 0; n < numberOfShuffle; n++)
            {
                float largest = 0f;
                foreach (Facelet f in cubeData.Facelets)
                {
                    int target = NewColor(rng, f.ColorId);
                    float delay = Math.Clamp(rng.Value(), 0f, 1f) * shuffleMaxStartDelay;
                    f.RunRoutine(f.RandomizeColorChange(target, delay, shuffleScalingUp, shuffleHoldUp, shuffleShrink, shuffleRestore));
                    largest = MathF.Max(largest, delay);
                }
                yield return WaitForSecondsPausable(largest + shuffleWaitDuration);
            }
        }
        if (isPUShuffling)
        {
            effectController?.ToggleBonusRandomizeEffect(false);
            isPUShuffling = false;
        }
        RunRoutine(HandleColorMatchRoutine());
        States?.UnRegisterPendingAction("HandleRandomizeRoutine");
    }
}
