using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Tests.Shared;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Performance;

/// <summary>
/// What matched faces set off on screen allocates nothing once warmed up: the projector over every face, the
/// particles flying to the bars, lightning, the interface's reactions (bars, score, notifications), sounds and
/// screen effects, with the routines that drive them.
/// </summary>
public sealed class EffectAllocationTests(ITestOutputHelper output) : SteadyFrameScreens(output)
{
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// A clear-all played through the effects the way the game plays them: every face swells under its projector,
    /// then one particle per face flies to its colour's bar and scores on landing, some faces send lightning to
    /// theirs and a bonus is collected; with the notification, the bonus's screen effect, a ripple and the sounds.
    /// A cycle is long enough for every particle to land, so the pools have all they need after the first.
    /// </summary>
    private sealed class ScriptedEffects
    {
        public const int Cycle = 480;
        // After the swell and the hold, as the game launches them.
        private const int Launch = 48;
        private const int EffectOff = 100;

        private readonly GameManager _game;
        private readonly int _lightningEvery;
        private readonly int _colors;
        private readonly int[] _before;
        private readonly Action[] _landed;
        private readonly Action<PowerUp?> _noPowerUp = static _ => { };
        private readonly Action<Facelet> _lossReached;
        private readonly bool _spreads;
        private int _frame;

        /// <param name="spreads">Instead of an ordinary clear-all, a third of the faces are infected, a third lose
        /// points (each sending lightning as the loss reaches it) and a third are shuffled.</param>
        public ScriptedEffects(GameManager game, int lightningEvery, bool spreads = false)
        {
            _game = game;
            _lightningEvery = lightningEvery;
            _spreads = spreads;
            _lossReached = face =>
            {
                if (_game.currentColorScores[face.ColorId] > 0)
                {
                    _game.TrySpawnLightningLine(face, face.ColorId);
                    Lightning++;
                }
            };
            _colors = game.palette!.Length;
            _before = new int[game.cubeData!.Facelets.Count];
            _landed = Enumerable.Range(0, _colors).Select(c => (Action)(() => Land(c))).ToArray();
            // Numbers that gain a digit grow their labels once: start them at three digits, which five clear-alls
            // keep (and below the level's objectives of 999, so the game goes on).
            game.AddScore(100);
            for (int c = 0; c < _colors; c++)
            {
                game.UpdateProgress(c, 100);
                // A colour without a bar warns once, on its first flash.
                ObjectivesController.Instance?.GetProgressBarScreenPos(c);
            }
        }

        public int Landed { get; private set; }

        public int Lightning { get; private set; }

        public void Step()
        {
            int at = _frame++ % Cycle;
            if (at == 0)
            {
                Start();
            }
            else if (at == Launch && !_spreads)
            {
                LaunchAll();
            }
            else if (at == EffectOff)
            {
                _game.effectController?.ToggleBonusClearAllEffect(false);
                // The ripple of a bonus of time, as another screen effect.
                _game.effectController?.SpawnBonusMoreTimeEffect();
            }
        }

        private void Start()
        {
            _game.textNotifier?.QueueNotif("Clearing Everything", White, TextNotif.NotifType.Bonus);
            _game.effectController?.ToggleBonusClearAllEffect(true);
            IReadOnlyList<Facelet> faces = _game.cubeData!.Facelets;
            for (int i = 0; i < faces.Count; i++)
            {
                Facelet f = faces[i];
                _before[i] = f.ColorId;
                int next = (f.ColorId + 1) % _colors;
                if (_spreads)
                {
                    // Start delays spread over the faces, as a spread reaches them ring after ring.
                    float delay = 0.5f + 0.1f * (i % 10);
                    f.RunRoutine((i % 3) switch
                    {
                        0 => f.AnimateVirusColorChange(null, next, GameManager.VirusTextureIndex, delay, 2.5f,
                            GameManager.durationScalingUp, GameManager.durationShrink, GameManager.durationRestore),
                        1 => f.AnimateLossColorChange(null, next, GameManager.LossTextureIndex, delay, 2.5f,
                            GameManager.durationScalingUp, GameManager.durationShrink, GameManager.durationRestore,
                            i % _lightningEvery == 1 ? _lossReached : null),
                        _ => f.RandomizeColorChange(next, delay * 0.5f, GameManager.shuffleScalingUp, GameManager.shuffleHoldUp,
                            GameManager.shuffleShrink, GameManager.shuffleRestore),
                    });
                    continue;
                }
                f.RunRoutine(f.AnimateColorChange((f.ColorId + 1) % _colors, GameManager.durationScalingUp, GameManager.durationHoldUp,
                    GameManager.durationShrink, GameManager.durationRestore));
            }
        }

        private readonly PowerUp _bonus = new() { name = "MoreTime", type = PowerUpType.MoreTime, collectible = true };

        private void LaunchAll()
        {
            AudioSystem.Play(_game.sfxSpreadMatchAll);
            // A collected bonus: into the inventory and the drawer, with the button's burst and sound.
            _game.powerUpArray?.PlayerCatchPowerUp(_bonus);
            AudioSystem.Play(_game.sfxCollectBonus);
            GameUIController.Instance?.SpawnPowerUpCollectEffect();
            IReadOnlyList<Facelet> faces = _game.cubeData!.Facelets;
            float avoid = _game.cubeData.Size + 0.1f;
            for (int i = 0; i < faces.Count; i++)
            {
                int color = _before[i];
                GuidedParticle particle = _game.particlePool!.GetParticle()!;
                particle.SetPath(faces[i], 1, 0, _game.HasColorIdObjective(color), _game.particleDistanceCamTarget, color, avoid,
                    GameManager.durationShrink, GameManager.durationRestore, 5f, _landed[color], _noPowerUp);
                if (i % _lightningEvery == 0 && _game.currentColorScores[color] > 0)
                {
                    _game.TrySpawnLightningLine(faces[i], color);
                    Lightning++;
                }
            }
        }

        private void Land(int color)
        {
            Landed++;
            _game.AddScore(1);
            _game.UpdateProgress(color, 1);
        }
    }

    [Theory]
    [InlineData(4, 8)]
    [InlineData(5, 16)]
    public void a_clear_all_with_projectors_particles_lightning_and_the_hud_allocates_nothing_once_warm(int size, int lightningEvery)
    {
        StartGame(size: size, time: 900);
        var script = new ScriptedEffects(Game, lightningEvery);
        void Play()
        {
            script.Step();
            Frame();
        }
        // Two clear-alls fill the pools; three more are measured. On 5³ more particles fly than draw trails.
        Check($"clear-all on {size}³", Play, warmUp: 2 * ScriptedEffects.Cycle, frames: 3 * ScriptedEffects.Cycle);
        int faces = Game.cubeData!.Facelets.Count;
        Assert.Equal(5 * faces, script.Landed);
        Assert.True(script.Lightning >= 5, $"{script.Lightning} flashes");
        // Every flash told the game it was done, reused ones too: nothing holds the end of the game.
        Assert.Equal(0, GameStateManager.Instance!.pendingActions);
    }

    [Fact]
    public void infections_losses_and_shuffles_over_the_whole_shape_allocate_nothing_once_warm()
    {
        StartGame(size: 4, time: 900);
        var script = new ScriptedEffects(Game, lightningEvery: 6, spreads: true);
        void Play()
        {
            script.Step();
            Frame();
        }
        Check("spreads on 4³", Play, warmUp: 2 * ScriptedEffects.Cycle, frames: 3 * ScriptedEffects.Cycle);
        Assert.True(script.Lightning >= 5, $"{script.Lightning} flashes");
        // Every flash told the game it was done, reused ones too: nothing holds the end of the game.
        Assert.Equal(0, GameStateManager.Instance!.pendingActions);
    }
}
