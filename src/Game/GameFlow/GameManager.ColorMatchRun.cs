using System.Collections;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.GameFlow;

public sealed partial class GameManager
{
    /// <summary>
    /// One match resolution as a reusable routine body, step for step what an iterator of it would do: a pass
    /// searches the arrangement; a pass that finds groups waits the chaining pause (not on the first pass), starts
    /// the groups' effects, waits for them and settles; every pass then waits a frame; the resolution ends after a
    /// pass without groups, or at once under a forced end. Waits count game seconds frame by frame as
    /// <see cref="WaitForSecondsPausable"/> does. Nothing happens before the first step.
    /// </summary>
    private sealed class ColorMatchRun : IEnumerator
    {
        private const int Begun = 0;
        private const int PassStart = 1;
        private const int ChainWait = 2;
        private const int Resolve = 3;
        private const int FrameWait = 4;
        private const int EffectsWait = 5;
        private const int PassEnd = 6;
        private const int Finish = 7;
        private const int Ended = -1;

        private readonly GameManager _game;
        // Reseeded for each resolution from the game's source, as a new generator would be.
        private readonly SeededRandom _rng = new(1);
        private List<List<Facelet>>? _groups;
        private int _phase = Ended;
        private bool _firstPass;
        private bool _matchFound;
        private float _biggestDelay;
        private PausableWait _wait;

        public ColorMatchRun(GameManager game)
        {
            _game = game;
        }

        public ColorMatchRun Begin()
        {
            _phase = Begun;
            _groups = null;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            GameManager g = _game;
            while (true)
            {
                switch (_phase)
                {
                    case Begun:
                        g.States?.RegisterPendingAction("ColorMatchRoutine");
                        g.inAnimationMatch = true;
                        _rng.Reseed((g.matchRandomSeed ?? RandomSource.Shared).Range(1, int.MaxValue));
                        _firstPass = true;
                        _phase = PassStart;
                        break;
                    case PassStart:
                        if (g.cubeData == null)
                        {
                            _phase = Finish;
                            break;
                        }
                        _matchFound = false;
                        _groups = g.cubeData.FindMatchingGroups(g.cubeData.CurrentFaceletMap, g.NextPassGroups());
                        g.ResolutionPasses++;
                        if (_groups.Count == 0)
                        {
                            _phase = FrameWait;
                            break;
                        }
                        g.LastPassGroups = _groups;
                        g.passGroupsTurn ^= 1;
                        _matchFound = true;
                        if (_firstPass)
                        {
                            _phase = Resolve;
                        }
                        else
                        {
                            _wait.Start(chainingResolutionTimeout);
                            _phase = ChainWait;
                        }
                        break;
                    case ChainWait:
                        if (_wait.Waiting())
                        {
                            return true;
                        }
                        _phase = Resolve;
                        break;
                    case Resolve:
                        _biggestDelay = g.ResolveGroups(_groups!, _rng);
                        _wait.Start(totalFaceletAnimationDuration + animationGroupFaceTime + _biggestDelay);
                        _phase = EffectsWait;
                        break;
                    case EffectsWait:
                        if (_wait.Waiting())
                        {
                            return true;
                        }
                        g.AfterWaitStep(_biggestDelay);
                        _phase = FrameWait;
                        break;
                    case FrameWait:
                        _phase = PassEnd;
                        return true;
                    case PassEnd:
                        if (g.endResolverState == EndResolverState.ForceEnd)
                        {
                            Log.Warning($"Forcing end ({g.endResolverState}) so HandleColorMatchRoutine is cut short...");
                            _phase = Finish;
                        }
                        else if (!_matchFound)
                        {
                            _phase = Finish;
                        }
                        else
                        {
                            _firstPass = false;
                            _phase = PassStart;
                        }
                        break;
                    case Finish:
                        // Handed back only after the end's work, which may start the next resolution.
                        g.FinishColorMatch();
                        End();
                        return false;
                    default:
                        return false;
                }
            }
        }

        private void End()
        {
            if (_phase == Ended)
            {
                return;
            }
            _phase = Ended;
            _groups = null;
            _game.spareColorMatchRuns.Push(this);
        }

        /// <summary>A stopped routine disposes its body: the run ends where it is and is handed back.</summary>
        public void Dispose() => End();

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}
