/*
 * Checks when routines resume, what ends them, and how assets load by path and over frames.
 * Routines are iterators started on the runtime or on a behaviour; the host's frames then carry
 * them from one yield to the next. The tests record resumptions in local lists and counters, or in
 * the Log of a scheduler behaviour, and compare them with the frame or step in which they must
 * fall. StartRoutine runs a routine up to its first yield before the next frame's resumptions, so
 * a count of frames begins there.
 */
using System.Collections;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private sealed class Owner : Behaviour
    {
    }

    [Theory]
    [InlineData(0.1f, 0.02f, 0.1f)]
    [InlineData(0.5f, 1f / 60f, 0.5f)]
    [InlineData(0f, 0.02f, 0.02f)]
    public void WaitForSecondsResumesInTheFirstFrameAtOrAfterTheDelay(float delay, float frame, float expected)
    {
        // A time no frame can have: if the routine never resumes, the range check fails.
        var resumedAt = -1f;
        host.Runtime.StartRoutine(Wait());
        host.RunSeconds(1f, frame);
        // The lower slack absorbs float error from adding up frames, the upper bound allows one
        // frame of lateness. A delay of 0.1 with frames of 0.02 gives 0.0999 to 0.12; a delay of 0
        // must still wait for a frame, so its range begins just under 0.02 and not at 0.
        Assert.InRange(resumedAt, expected - 1e-4f, expected + frame);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(delay);
            resumedAt = Time.GameTime;
        }
    }

    // A routine that stops its owner's routines also stops those whose wait ends in the same pass.
    [Theory]
    [InlineData("end of frame")]
    [InlineData("next frame")]
    [InlineData("seconds")]
    [InlineData("fixed step")]
    public void StoppingRoutinesFromARoutineStopsThoseResumingInTheSamePass(string wait)
    {
        var owner = new Node("n").AddComponent<Owner>();
        var resumed = new List<string>();
        owner.StartRoutine(Resume("first", stopsAll: true));
        owner.StartRoutine(Resume("second", stopsAll: false));

        // Three steps are enough for each of the four waits to end, so a second routine that was
        // not stopped would show up in the list.
        host.RunFixedSteps(3);

        // The first routine was started first and resumes first; by then the second one's wait is
        // over too, but it must not run any more.
        Assert.Equal(new[] { "first" }, resumed);

        IEnumerator Resume(string name, bool stopsAll)
        {
            yield return wait switch
            {
                "end of frame" => new WaitForEndOfFrame(),
                "next frame" => null,
                "seconds" => new WaitForSeconds(0.01f),
                _ => new WaitForFixedStep(),
            };
            resumed.Add(name);
            if (stopsAll)
            {
                // This also stops the routine that is running the call.
                owner.StopAllRoutines();
            }
        }
    }

    [Fact]
    public void RoutineWaitsForAnOperationAndForANestedRoutine()
    {
        var log = new List<string>();
        // Not tied to any work: the test completes it by hand to choose the frame in which the
        // wait ends.
        var operation = new AsyncOperation();
        host.Runtime.StartRoutine(Outer());
        host.Frame();
        Assert.Equal(new[] { "start" }, log);

        operation.Complete();
        host.Frame();
        // The nested routine starts in the frame in which the outer one yields it, so both entries
        // come from a single frame.
        Assert.Equal(new[] { "start", "operation", "inner" }, log);
        host.Frame();
        // When the inner routine ends, the outer one goes on in that frame; waiting for it costs
        // no extra frame.
        Assert.Equal(new[] { "start", "operation", "inner", "inner done", "outer done" }, log);

        IEnumerator Outer()
        {
            log.Add("start");
            yield return operation;
            log.Add("operation");
            yield return Inner();
            log.Add("outer done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
    }

    [Fact]
    public void FailingRoutineIsLoggedAndOthersGoOn()
    {
        using var capture = Debug.Capture();
        var ticks = 0;
        host.Runtime.StartRoutine(Fails());
        host.Runtime.StartRoutine(Counts());
        host.RunFixedSteps(3);

        // One tick per frame, including those in and after which the other routine threw.
        Assert.Equal(3, ticks);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Counts()
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                ticks++;
            }
        }
    }

    [Fact]
    public void DeactivatingTheOwnerEndsItsRoutinesButDisablingDoesNot()
    {
        var node = new Node("n");
        var owner = node.AddComponent<Owner>();
        var ticks = 0;
        owner.StartRoutine(Count());
        host.Frame();
        owner.Enabled = false;
        host.Frame();
        // One tick from the frame before disabling and one from the frame after it.
        Assert.Equal(2, ticks);

        node.SetActive(false);
        node.SetActive(true);
        host.Frame();
        // Inactive and active again with no frame between: the routine has ended at the
        // deactivation itself and is not revived.
        Assert.Equal(2, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    // Deactivation looks for an owner's routines only while it has some: every way a routine
    // ends (it returns, throws, is stopped, even twice, or its owner goes inactive) must count
    // once, or a later routine would outlive its owner's deactivation.
    [Fact]
    public void AnOwnersRoutinesEndWithItsDeactivationHoweverItsEarlierOnesEnded()
    {
        var node = new Node("n");
        var owner = node.AddComponent<Owner>();
        using (Debug.Capture())
        {
            owner.StartRoutine(Once());
            owner.StartRoutine(Throws());
            owner.StartRoutine(Forever());
            node.SetActive(false);
            node.SetActive(true);
            host.RunSeconds(0.06f);
        }

        var stopped = owner.StartRoutine(Forever());
        stopped.Stop();
        // Stopping a finished routine again must change nothing, above all not the owner's count
        // of running routines.
        stopped.Stop();
        var ticks = 0;
        var last = owner.StartRoutine(Count());
        host.Frame();
        node.SetActive(false);
        // Finished as soon as SetActive returns, without waiting for a frame.
        Assert.True(last.IsFinished);
        node.SetActive(true);
        host.RunSeconds(0.04f);
        // The tick is from the frame before the deactivation; the 0.04 seconds after reactivation
        // must add none.
        Assert.Equal(1, ticks);

        static IEnumerator Once()
        {
            yield return null;
        }

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }

        static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void AssetsLoadByPathFolderAndAsynchronously()
    {
        var catalog = Assets.Catalog;
        catalog.Register("Settings/Entities/Bed", new Node("x").Name);
        catalog.Register("Settings/Entities/Sofa", "sofa");
        catalog.Register("Settings/Other/Thing", "thing");
        // Registered through a function and not as a ready value; it yields a boxed int, which the
        // loads of strings below must pass over.
        catalog.Register("Settings/Entities/Number", () => (object)42);

        Assert.Equal("sofa", Assets.Load<string>("Settings/Entities/Sofa"));
        // An asset of another type is reported as null, not as an exception.
        Assert.Null(Assets.Load<Node>("Settings/Entities/Sofa"));
        // Results come in the order of registration, and the number in this folder is left out
        // because it is no string.
        Assert.Equal(new[] { "x", "sofa" }, Assets.LoadAll<string>("Settings/Entities"));
        // Folders are searched with all that lies beneath them: "x" and "sofa" from Entities,
        // "thing" from Other.
        Assert.Equal(3, Assets.LoadAll<string>("Settings").Length);

        var request = Assets.LoadAsync<string>("Settings/Other/Thing");
        // Even an asset already in the catalog is not delivered before a frame has run.
        Assert.False(request.IsDone);
        host.Frame();
        Assert.True(request.IsDone);
        Assert.Equal("thing", request.Asset);

        var missing = Assets.LoadAsync<string>("Settings/Entities/Number");
        host.Frame();
        Assert.True(missing.IsDone);
        // A request that finds nothing of the asked type still finishes, so a routine waiting for
        // it would not hang.
        Assert.Null(missing.Asset);
    }

    private sealed class FixedScheduler : Behaviour
    {
        public readonly List<string> Log = new();

        protected internal override void FixedUpdate()
        {
            var scheduledIn = Runtime.Current.Time.FixedStepCount;
            Log.Add($"fixed {scheduledIn}");
            // Just the first step starts the routine, so the log holds a single chain of
            // resumptions.
            if (scheduledIn == 1)
            {
                StartRoutine(ResumeNextStep(scheduledIn));
            }
        }

        private IEnumerator ResumeNextStep(long scheduledIn)
        {
            yield return new WaitForFixedStep();
            Log.Add($"resumed {Runtime.Current.Time.FixedStepCount} (from {scheduledIn})");
            yield return new WaitForFixedStep();
            Log.Add($"again {Runtime.Current.Time.FixedStepCount}");
        }
    }

    [Fact]
    public void WaitingForAFixedStepFromInsideOneResumesInTheNextStep()
    {
        var scheduler = new Node("s").AddComponent<FixedScheduler>();
        host.RunFixedSteps(4);

        // The routine begins inside step 1, whose own resumptions are still to come, and must not
        // be caught by them. In step 2 it resumes after FixedUpdate, and its second wait likewise
        // ends in step 3.
        Assert.Equal(new[] { "fixed 1", "fixed 2", "resumed 2 (from 1)", "fixed 3", "again 3", "fixed 4" }, scheduler.Log);
    }

    private sealed class UpdateScheduler : Behaviour
    {
        public readonly List<string> Log = new();

        protected internal override void Update()
        {
            if (Time.FrameCount == 1)
            {
                StartRoutine(Resume());
            }
        }

        private IEnumerator Resume()
        {
            Log.Add($"started {Time.FrameCount}");
            yield return null;
            Log.Add($"next frame {Time.FrameCount}");
            // A wait of zero seconds is not skipped: it lasts until the next frame, just as
            // yielding null does.
            yield return new WaitForSeconds(0);
            Log.Add($"zero seconds {Time.FrameCount}");
        }
    }

    [Fact]
    public void WaitsYieldedDuringUpdateAreOverInTheNextFrame()
    {
        var scheduler = new Node("s").AddComponent<UpdateScheduler>();
        host.RunFixedSteps(4);

        // Each wait costs exactly one frame: started in 1, over in 2, and the zero wait yielded in
        // 2 is over in 3.
        Assert.Equal(new[] { "started 1", "next frame 2", "zero seconds 3" }, scheduler.Log);
    }
}
