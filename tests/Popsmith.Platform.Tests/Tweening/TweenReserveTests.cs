using Popsmith.Platform.Hosting;
using Popsmith.Platform.Tweening;

namespace Popsmith.Platform.Tests.Tweening;

/// <summary>Float tweens readied ahead (a toy's bubbles before the first pop) start, play and end with no garbage.</summary>
public sealed class TweenReserveTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Action<float> _step;
    private int _ended;

    public TweenReserveTests() => _step = value => _ended += value == 1f ? 1 : 0;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(66)]
    [InlineData(300)]
    public void A_burst_of_as_many_float_tweens_as_were_reserved_allocates_nothing(int count)
    {
        // The fewest bytes of three rounds: the first call of a method may charge bytes of the runtime's own.
        // Each round needs more tweens than the last gave back, so only the reserve can have made them.
        var fewest = long.MaxValue;
        var started = 0;
        for (var round = 1; round <= 3; round++)
        {
            var burst = (count * round) + started;
            started += burst;
            TweenSystem.Current.ReserveFloatTweens(burst);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < burst; i++)
            {
                Tween.Value(0f, 1f, 0.5f, _step);
            }

            _host.Step(0.25f);
            _host.Step(0.3f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, TweenSystem.Current.RunningCount);
        Assert.Equal(started, _ended);
        Assert.Equal(0, fewest);
    }
}
