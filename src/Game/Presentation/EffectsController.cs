using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The screen's answer to bonuses and maluses (borders, ripples, post-processing). Smallest working form:
/// it keeps which effects are on, so the game's calls land and can be checked.
/// </summary>
public sealed class EffectsController : Component
{
    public float bloomBoost = 0.5f;
    public bool colorBlindMode;

    public bool MalusLoss { get; private set; }
    public bool MalusVirus { get; private set; }
    public bool BonusClearAll { get; private set; }
    public bool BonusRandomize { get; private set; }
    public bool BonusAutoResolve { get; private set; }
    public bool BonusScoreMulti { get; private set; }

    public void InitSettings(float bloom, bool colorBlind)
    {
        bloomBoost = bloom;
        colorBlindMode = colorBlind;
    }

    public void ToggleMalusLossEffect(bool on) => MalusLoss = on;
    public void ToggleMalusVirusEffect(bool on) => MalusVirus = on;
    public void ToggleBonusClearAllEffect(bool on) => BonusClearAll = on;
    public void ToggleBonusRandomizeEffect(bool on) => BonusRandomize = on;
    public void ToggleBonusAutoResolveEffect(bool on) => BonusAutoResolve = on;
    public void ToggleBonusScoreMultiEffect(bool on) => BonusScoreMulti = on;
    public void SpawnBonusMoreTimeEffect() { }
    public void SpawnBonusMoreMoveEffect() { }
}
