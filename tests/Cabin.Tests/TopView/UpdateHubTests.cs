/*
 * Checks how UpdateHubBehaviour puts off and merges announcements: a trigger raises the static
 * GlobalUpdate at once, but each hub's ObjectUpdated waits for the next fixed step. Most tests
 * build hubs through Hub, whose handler writes the hub's name and the current step to a shared
 * log, so one comparison covers order, timing and count. DragStep triggers from inside a fixed
 * step, where the difference between this step and the next matters.
 */
using Norvale.Engine;
using Norvale.TopView;
using Ostwyn.Routines;

namespace Norvale.Cabin.Tests.TopView;

public sealed class UpdateHubTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryHubIsRaisedOnceInTheNextFixedStepAfterTheGlobalUpdatesHoweverManyTriggersAsked(int triggers)
    {
        var hubs = new[] { Hub("a"), Hub("b") };
        UpdateHubBehaviour.GlobalUpdate += () => log.Add($"global in step {Step}");
        // Runs step 1, so the triggers below fall between steps 1 and 2.
        host.Frame();

        // A single hub asked on its own as well, as a door attaching to its wall does.
        hubs[1].TriggerUpdate(null);
        for (var i = 0; i < triggers; i++)
        {
            UpdateHubBehaviour.TriggerUpdateAll();
        }

        // Global updates are raised inside each call and are not merged: three triggers log three
        // lines.
        Assert.Equal(Enumerable.Repeat("global in step 1", triggers), log);
        host.RunFixedSteps(1);
        // Hub b leads because it was asked first, and its own request merges with the ones made
        // for all hubs into a single announcement.
        Assert.Equal(new[] { "b in step 2", "a in step 2" }, log.Skip(triggers));
        host.RunFixedSteps(3);
        Assert.Equal(triggers + hubs.Length, log.Count);

        // The next step's announcements are merged afresh.
        UpdateHubBehaviour.TriggerUpdateAll();
        UpdateHubBehaviour.TriggerUpdateAll();
        host.RunFixedSteps(1);
        // Skips the first round and the two new global lines. Order is back to a before b, so
        // nothing of the earlier request for b is left.
        Assert.Equal(new[] { "a in step 6", "b in step 6" }, log.Skip(triggers + hubs.Length + 2));
    }

    [Fact]
    public void AnInactiveHubIsSkippedAndADeactivatedOneStillRaisesWhatWasScheduled()
    {
        var live = Hub("live");
        var deleted = Hub("deleted");
        deleted.Node.SetActive(false);
        UpdateHubBehaviour.TriggerUpdateAll();
        // Whether a hub takes part is settled when the trigger is called: switching this one on
        // again before the step does not add it, and switching the live one off does not remove
        // it.
        deleted.Node.SetActive(true);
        live.Node.SetActive(false);
        host.RunFixedSteps(2);

        Assert.Equal(new[] { "live in step 1" }, log);
    }

    [Fact]
    public void TriggerUpdatePassesItsPayloadAndIsNeverRaisedInsideTheCall()
    {
        var hub = new Node("Wall").AddComponent<UpdateHubBehaviour>();
        var payloads = new List<object?>();
        hub.ObjectUpdated += payloads.Add;
        var payload = new object();

        hub.TriggerUpdate(payload);
        hub.TriggerUpdate(null);
        Assert.Empty(payloads);
        host.RunFixedSteps(1);

        // Requests with different payloads are both delivered, in the order of the calls.
        Assert.Equal(new[] { payload, null }, payloads);
    }

    /// <summary>
    /// Triggers all hubs from its own FixedUpdate in the step numbered TriggerIn, which must be set
    /// before that step runs.
    /// </summary>
    private sealed class DragStep : Behaviour
    {
        public long TriggerIn;

        protected override void FixedUpdate()
        {
            if (Runtime.Current.Time.FixedStepCount == TriggerIn)
            {
                UpdateHubBehaviour.TriggerUpdateAll();
            }
        }
    }

    [Fact]
    public void ATriggerFromInsideAFixedStepIsRaisedInTheStepAfter()
    {
        Hub("wall");
        new Node("drag").AddComponent(new DragStep { TriggerIn = 3 });

        host.RunFixedSteps(5);

        Assert.Equal(new[] { "wall in step 4" }, log);
    }

    [Fact]
    public void ATriggerInsideAStepWaitsForTheNextOneEvenWhenAnEarlierOneIsDueNow()
    {
        Hub("wall");
        new Node("drag").AddComponent(new DragStep { TriggerIn = 3 });
        host.RunFixedSteps(2);

        // Queued between steps 2 and 3, so it is due in step 3, the same step in which DragStep
        // triggers. The two must not merge, or the change made during step 3 would go unannounced.
        UpdateHubBehaviour.TriggerUpdateAll();
        host.RunFixedSteps(3);

        Assert.Equal(new[] { "wall in step 3", "wall in step 4" }, log);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOtherHubsStillHearTheirs()
    {
        var failing = Hub("failing");
        // Added after the logging handler from Hub, so the hub's name is logged before the
        // exception is thrown.
        failing.ObjectUpdated += _ => throw new InvalidOperationException("label broke");
        Hub("next");
        using var capture = Debug.Capture();

        UpdateHubBehaviour.TriggerUpdateAll();
        host.RunFixedSteps(1);
        // A second round shows that the failure neither unhooks the hub nor stops later
        // scheduling.
        UpdateHubBehaviour.TriggerUpdateAll();
        host.RunFixedSteps(1);

        Assert.Equal(new[] { "failing in step 1", "next in step 1", "failing in step 2", "next in step 2" }, log);
        Assert.Equal(2, capture.Lines.Count(l => l.Contains("label broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void CancellingAllRoutinesDropsWaitingAnnouncementsButNotLaterOnes()
    {
        Hub("wall");
        UpdateHubBehaviour.TriggerUpdateAll();
        Routiner.CancelAll();
        host.RunFixedSteps(1);
        Assert.Empty(log);

        // If the cancelled request still counted as pending, this one would be merged into an
        // announcement that never comes.
        UpdateHubBehaviour.TriggerUpdateAll();
        host.RunFixedSteps(2);
        Assert.Equal(new[] { "wall in step 2" }, log);
    }

    /// <summary>
    /// Read when a handler runs, so the log shows the step of raising and not that of the trigger.
    /// </summary>
    private long Step => host.Runtime.Time.FixedStepCount;

    private UpdateHubBehaviour Hub(string name)
    {
        var hub = new Node(name).AddComponent<UpdateHubBehaviour>();
        hub.ObjectUpdated += _ => log.Add($"{name} in step {Step}");
        return hub;
    }
}
