using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Benchmarks.Engine;

/// <summary>
/// One engine frame with a busy interface's worth of tweens running: single tweens of every ease and sequences
/// with callbacks, joins, intervals and loops, some on game time and linked to an object. Everything loops
/// forever, so every frame does the same work; 0 tweens gives the cost of the empty frame around them.
/// A steady frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private float _alpha;
    private Vector3 _scale;
    private Color _tint;
    private int _calls;

    [Params(0, 200)]
    public int Running { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var widget = new SceneObject("widget");
        Ease[] eases = Enum.GetValues<Ease>();
        int singles = Running * 3 / 5;
        for (int i = 0; i < singles; i++)
        {
            Tween t = (i % 3) switch
            {
                0 => Tweens.Float(() => _alpha, x => _alpha = x, 1f, 0.2f + i * 0.01f),
                1 => Tweens.To(() => _scale, x => _scale = x, Vector3.One, 0.35f),
                _ => Tweens.To(() => _tint, x => _tint = x, Color.White, 0.5f),
            };
            t.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
            if (i % 4 == 0)
            {
                t.SetClock(Clock.Game).SetLink(widget).OnUpdate(() => _calls++);
            }
        }
        for (int i = singles; i < Running; i++)
        {
            Tweens.Sequence()
                .Append(Tweens.Float(() => _alpha, x => _alpha = x, 1f, 0.15f))
                .AppendCallback(() => _calls++)
                .Append(Tweens.To(() => _scale, x => _scale = x, Vector3.One, 0.1f))
                .Join(Tweens.Punch(() => _scale, x => _scale = x, new Vector3(0.2f), 0.25f))
                .AppendInterval(0.05f)
                .SetEase(i % 2 == 0 ? Ease.Linear : Ease.InOutSine)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo)
                .SetLink(widget);
        }
        // Past several loop ends, so the loop wraps are in the steady state.
        _host.RunFrames(300);
    }

    [Benchmark]
    public void OneFrame() => _host.RunFrame();
}
