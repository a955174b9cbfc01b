using System.Numerics;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;

namespace Popsmith.Bench;

/// <summary>
/// One tween step of 10,000 running tweens (endless moves, scales and yoyo rotations of 2,500 transforms and
/// 2,500 float tweens), and a frame in which 100 short moves are made while as many end. Steady state must
/// allocate nothing: records come from and go back to their pools.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int Count = 10_000;
    private readonly float[] _values = new float[Count / 4];
    private readonly Transform[] _shortMovers = new Transform[100];
    private HeadlessHost _host = null!;
    private TweenSystem _tweens = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _tweens = TweenSystem.Current;
        for (var i = 0; i < Count / 4; i++)
        {
            var transform = new GameObject($"mover {i}").Transform;
            transform.TweenMove(new Vector3(i, 1f, 2f), 1f + (i % 7)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            transform.TweenScale(2f, 2f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
            transform.TweenLocalRotate(new Vector3(0f, 0f, 95f), 0.35f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            var index = i;
            Tween.To(() => _values[index], v => _values[index] = v, 1f, 0.75f).SetLoops(-1, LoopType.Incremental);
        }

        for (var i = 0; i < _shortMovers.Length; i++)
        {
            _shortMovers[i] = new GameObject($"short mover {i}").Transform;
        }

        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AdvanceTenThousandTweens() => _tweens.AdvanceTweens(1f / 60f);

    [Benchmark]
    public void FrameWithTenThousandTweens() => _host.Step();

    [Benchmark]
    public void StepWhileHundredShortMovesStartAndEnd()
    {
        _frame++;
        for (var i = 0; i < _shortMovers.Length; i++)
        {
            _shortMovers[i].TweenMove(new Vector3(_frame % 5, i, 0f), 1f / 60f).SetEase(Ease.OutBack);
        }

        _tweens.AdvanceTweens(1f / 60f);
    }
}
