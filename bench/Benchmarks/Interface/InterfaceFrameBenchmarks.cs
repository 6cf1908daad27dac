using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;

namespace TwistMatch.Benchmarks.Interface;

/// <summary>
/// One frame of a 500-element screen: the engine frame (layout and the event system's pass) and building the
/// draw list. With the pointer still, a steady frame must not allocate; with it moving across the buttons each
/// frame brings enter and exit events and state changes.
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly InterfaceDrawList _list = new();
    private int _frame;

    [Params(false, true)]
    public bool PointerMoving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        InterfaceBenchmarkKit.Build();
        _host.MouseMove(new Vector2(640, 700));
        for (int i = 0; i < 10; i++)
        {
            OneFrame();
        }
    }

    [Benchmark]
    public int OneFrame()
    {
        if (PointerMoving)
        {
            // Over one button, then the next, then a gap: enter, exit and a highlight every frame.
            _frame++;
            _host.MouseMove(new Vector2(60f + (_frame % 3) * 145f, 680f));
        }
        _host.RunFrame();
        CanvasRenderPass.Build(_list);
        return _list.QuadCount;
    }
}
