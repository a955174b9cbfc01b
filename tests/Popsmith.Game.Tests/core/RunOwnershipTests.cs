/*
 * Plays two runs of the game at the same time on two threads and checks that the singleton
 * instance, the level event and the two switches, all reached through static members, stay
 * separate. PlayOneRun starts a host, writes its own values and returns what it then sees. The two
 * runs get opposite switches and different levels, so sharing shows up as a wrong value.
 */
using Orbane.Vibrator;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Core;

/// <summary>The game's run-lived state (singletons, flow events, switches) belongs to its run: two runs at once never share it.</summary>
public sealed class RunOwnershipTests
{
    private sealed class Keeper : SceneSingleton<Keeper>
    {
    }

    private sealed record RunView(bool OwnKeeper, bool SecondRefused, bool Sound, bool CanVibrate, int[] Started);

    private static RunView PlayOneRun(bool switches, int level, Barrier together)
    {
        using var host = new HeadlessHost();
        var keeper = new GameObject("Keeper").AddComponent<Keeper>();
        var second = new GameObject("Second").AddComponent<Keeper>();
        Window_Menu._soundValue = switches;
        Vibrator.canVibrate = switches;
        var started = new List<int>();
        GameManager.LevelStarted += started.Add;
        // Both runs have set their switches and subscribed before either raises its event, and the
        // second wait lets neither look before both have raised. With a shared event, the run of
        // level 3 would also list 7.
        together.SignalAndWait(TestContext.Current.CancellationToken);
        FlowEvents.Current.LevelStarted(level);
        together.SignalAndWait(TestContext.Current.CancellationToken);
        host.Step();
        return new RunView(ReferenceEquals(Keeper.Instance, keeper), second == null, Window_Menu._soundValue, Vibrator.canVibrate, [.. started]);
    }

    [Fact]
    public void Two_runs_at_once_keep_their_own_singletons_flow_events_and_switches()
    {
        using var together = new Barrier(2);
        RunView? quiet = null;
        RunView? loud = null;
        // A started thread takes over its starter's execution context, so without this both runs
        // could inherit the same ambient state.
        using (ExecutionContext.SuppressFlow())
        {
            var a = new Thread(() => quiet = PlayOneRun(false, 3, together));
            var b = new Thread(() => loud = PlayOneRun(true, 7, together));
            a.Start();
            b.Start();
            a.Join();
            b.Join();
        }

        Assert.Equal((true, true, false, false), (quiet!.OwnKeeper, quiet.SecondRefused, quiet.Sound, quiet.CanVibrate));
        Assert.Equal((true, true, true, true), (loud!.OwnKeeper, loud.SecondRefused, loud.Sound, loud.CanVibrate));
        Assert.Equal([3], quiet.Started);
        Assert.Equal([7], loud.Started);
    }
}
