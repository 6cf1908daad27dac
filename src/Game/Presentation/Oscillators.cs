/*
 * Generates audio waveforms one sample at a time. Each struct keeps its phase in cycles; Next
 * returns the sample for the current phase and then advances by dt, the cycles per sample, so the
 * frequency may change between calls. Because Next changes the struct, a caller has to keep using
 * the same variable: calls on a copy leave the first one where it was. Start phases belong in [0,
 * 1) and dt below 1, since the shared wrap takes off one cycle at most.
 */
using System.Runtime.CompilerServices;

namespace TwistMatch.Game.Presentation;

/// <summary>The oscillator shapes, as structs so the render loop is compiled once per shape with no dispatch.</summary>
internal static class Oscillators
{
    public struct Sine(float phase) : IOscillator
    {
        private float _phase = phase;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float dt)
        {
            float v = SineTable.Sin(_phase);
            Phase.Step(ref _phase, dt);
            return v;
        }
    }

    public struct Triangle(float phase) : IOscillator
    {
        private float _phase = phase;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float dt)
        {
            float v = 4f * MathF.Abs(_phase - 0.5f) - 1f;
            Phase.Step(ref _phase, dt);
            return v;
        }
    }

    public struct Saw(float phase) : IOscillator
    {
        private float _phase = phase;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float dt)
        {
            float v = 2f * _phase - 1f - Blep.Correction(_phase, dt);
            Phase.Step(ref _phase, dt);
            return v;
        }
    }

    public struct Square(float phase, float pulseWidth) : IOscillator
    {
        private float _phase = phase;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float dt)
        {
            float p = _phase;
            // Phase measured from the falling edge: with width 0.45, phase 0.45 maps to 0 and 0.2
            // to 0.75, so one correction serves both edges.
            float shifted = p + 1f - pulseWidth;
            if (shifted >= 1f)
            {
                shifted -= 1f;
            }
            float v = (p < pulseWidth ? 1f : -1f) + Blep.Correction(p, dt) - Blep.Correction(shifted, dt);
            Phase.Step(ref _phase, dt);
            return v;
        }
    }

    /// <summary>A sine whose phase follows a second sine; the modulation depth may fall away like a struck bell.</summary>
    public struct Fm(float phase, float ratio, float indexRadians, float indexFall) : IOscillator
    {
        private float _phase = phase;
        private float _modPhase;
        /// <summary>
        /// Radians become cycles to match the phase: 1.2 becomes about 0.19.
        /// </summary>
        private float _index = indexRadians / (2f * MathF.PI);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float dt)
        {
            float v = SineTable.Sin(_phase + _index * SineTable.Sin(_modPhase));
            _index *= indexFall;
            _modPhase += dt * ratio;
            if (_modPhase >= 1f)
            {
                // The ratio can push one step past a whole cycle, so Floor removes however many
                // have passed.
                _modPhase -= MathF.Floor(_modPhase);
            }
            Phase.Step(ref _phase, dt);
            return v;
        }
    }

    private static class Phase
    {
        /// <summary>Advances a phase in cycles by less than one cycle, wrapping into [0, 1).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Step(ref float phase, float dt)
        {
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
        }
    }

    /// <summary>Band-limited step correction, so saw and square waves do not alias into a harsh buzz.</summary>
    private static class Blep
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float Correction(float t, float dt)
        {
            // Only samples within one step of the jump change: with dt 0.1, phase 0.05 gives -0.25
            // and 0.95 gives 0.25. With dt 0 neither branch runs, so nothing divides by zero.
            if (t < dt)
            {
                t /= dt;
                return t + t - t * t - 1f;
            }
            if (t > 1f - dt)
            {
                t = (t - 1f) / dt;
                return t * t + t + t + 1f;
            }
            return 0f;
        }
    }
}
