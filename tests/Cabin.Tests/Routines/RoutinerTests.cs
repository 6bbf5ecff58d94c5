/*
 * Drives the static Routiner scheduler by stepping a host's frames by hand, so that order and
 * timing can be compared exactly. Every test has its own host, disposed afterwards, and most of
 * them queue calls, run frames or seconds and then read counters or a log. They cover one-shot and
 * repeated calls, cancelling, failing actions, awaited operations and the worker node that the
 * scheduler depends on across scene loads.
 */
using System.Collections;
using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.Cabin.Tests.Routines;

public sealed class RoutinerTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void OneShotsRunAfterTheirWaitAndNeverInsideTheSchedulingCall()
    {
        var calls = new List<string>();
        host.Runtime.Render = () => calls.Add("render");
        Routiner.InvokeNextFrame(() => calls.Add("end of frame"));
        Routiner.InvokeOnFixedStep(() => calls.Add($"fixed {Time.InFixedStep}"));
        Routiner.InvokeDelayed(() => calls.Add("delayed"), 0.1f);
        Routiner.InvokeDelayed(() => calls.Add("delayed"), 0.1f);
        Assert.Empty(calls);

        // One 0.02 s frame holds a fixed step, then the render, then the end-of-frame call,
        // whatever the order of scheduling.
        host.Frame(0.02f);
        Assert.Equal(new[] { "fixed True", "render", "end of frame" }, calls);

        // The clock stands at 0.08 s after this, short of the 0.1 s delay, and at 0.12 s after the
        // next run. The further second proves that nothing repeats: one fixed, one end-of-frame
        // and two delayed calls make 4.
        host.RunSeconds(0.06f);
        Assert.DoesNotContain("delayed", calls);
        host.RunSeconds(0.04f);
        Assert.Equal(2, calls.Count(c => c == "delayed"));
        host.RunSeconds(1f);
        Assert.Equal(4, calls.Count(c => c != "render"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void EveryFrameAsksTheConditionBeforeEachCall(int trueChecks, int expectedCalls)
    {
        var checks = 0;
        var calls = 0;
        Routiner.InvokeEveryFrame(() => calls++, () => ++checks <= trueChecks);
        // The condition is asked once inside the scheduling call, before any frame. With 3 true
        // checks, checks 1 to 3 each allow a call and check 4 ends the routine, giving 3 calls and
        // 4 checks.
        Assert.Equal(1, checks);

        host.RunFixedSteps(10);

        Assert.Equal(expectedCalls, calls);
        Assert.Equal(trueChecks + 1, checks);
    }

    [Fact]
    public void ContinuousWithDelaysRepeatsUntilCancelled()
    {
        var times = new List<double>();
        // Rounding hides the small error that builds up when 0.05 s frames are summed.
        Routiner.InvokeContinuousWithDelays(() => times.Add(Math.Round(Time.GameTime, 2)), 2f);

        host.RunSeconds(6.5f, 0.05f);
        Assert.Equal(new[] { 2.0, 4.0, 6.0 }, times);

        Routiner.CancelAll();
        host.RunSeconds(4f, 0.05f);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void CancelAllFromAnActionStopsTheActionsDueInTheSamePass()
    {
        var calls = new List<string>();
        Routiner.InvokeNextFrame(() =>
        {
            calls.Add("cancels");
            Routiner.CancelAll();
        });
        // Due in the same pass as the cancelling action, so the cancel must also reach calls
        // already picked to run, not just those still waiting.
        Routiner.InvokeNextFrame(() => calls.Add("same pass"));
        Routiner.InvokeDelayed(() => calls.Add("later"), 0.1f);

        host.RunSeconds(0.5f);

        Assert.Equal(new[] { "cancels" }, calls);
    }

    [Fact]
    public void RepeatingRoutinesYieldOneWaitObjectForEveryRepetition()
    {
        foreach (var body in new[] { Routiner.InvokeEveryFrameRoutine(() => { }, null), Routiner.InvokeEverySeveralSecondsRoutine(() => { }, 0.1f, null) })
        {
            // Compared by reference, so a fresh but equal wait object in each repetition would be
            // counted and fail the test.
            var waits = new HashSet<object>(ReferenceEqualityComparer.Instance);
            Routiner.StartRoutine(Spy(body, waits));
            host.RunSeconds(1f, 0.05f);
            Routiner.CancelAll();

            Assert.Single(waits);
        }

        static IEnumerator Spy(IEnumerator body, HashSet<object> waits)
        {
            while (body.MoveNext())
            {
                waits.Add(body.Current!);
                yield return body.Current;
            }
        }
    }

    [Fact]
    public void AwaitingADoneOperationCallsBackBeforeReturning()
    {
        var done = new AsyncOperation();
        done.Complete();
        AsyncOperation? seen = null;
        // No frame is run before the check, so the callback for a finished operation has to come
        // synchronously.
        Routiner.AwaitAsyncOperation(op => seen = op, done);
        Assert.Same(done, seen);

        var later = new AsyncOperation();
        var calls = 0;
        Routiner.AwaitAsyncOperation(_ => calls++, later);
        host.RunFixedSteps(3);
        Assert.Equal(0, calls);
        later.Complete();
        host.Frame();
        host.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FailingActionEndsOnlyItsOwnRoutineAndIsLogged()
    {
        using var log = Debug.Capture();
        var good = 0;
        var bad = 0;
        Routiner.InvokeEveryFrame(() => good++);
        Routiner.InvokeEveryFrame(() =>
        {
            bad++;
            throw new InvalidOperationException("broken action");
        });
        // The condition is first asked while scheduling, so its exception must be logged there and
        // not escape to the caller.
        Routiner.InvokeEveryFrame(() => { }, () => throw new InvalidOperationException("broken condition"));

        host.RunFixedSteps(5);

        // The healthy routine runs in all 5 steps, while the throwing one ends at its first call.
        Assert.Equal((5, 1), (good, bad));
        Assert.True(log.Contains("broken action"));
        Assert.True(log.Contains("broken condition"));
    }

    [Fact]
    public void WorkerSurvivesSceneLoadsAndIsRecreatedAfterDestruction()
    {
        host.Runtime.Scenes.Register(0, "start", _ => new Node("start content"));
        host.Runtime.Scenes.Register(1, "plan", _ => new Node("plan content"));
        host.Runtime.Scenes.LoadImmediate(0);
        var calls = 0;
        // Falls due after the scene load below has been requested, so it is counted only if the
        // worker outlives the change of scene.
        Routiner.InvokeDelayed(() => calls++, 0.5f);
        var worker = host.Runtime.FindNode("Routiner")!;

        SceneManager.LoadAsync(1);
        host.RunSeconds(1f);
        Assert.Equal(1, calls);
        Assert.Same(worker, host.Runtime.FindNode("Routiner"));
        Assert.Equal("DontDestroyOnLoad", worker.Scene.Name);

        EngineObject.DestroyImmediate(worker);
        Assert.Null(host.Runtime.FindNode("Routiner"));
        Routiner.InvokeNextFrame(() => calls++);
        // Looked up before any frame runs: scheduling itself has to create the new worker.
        var recreated = host.Runtime.FindNode("Routiner");
        Assert.NotNull(recreated);
        Assert.NotSame(worker, recreated);
        host.Frame();
        Assert.Equal(2, calls);
    }
}
