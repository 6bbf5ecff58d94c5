namespace Norvale.Engine.Testing;

/// <summary>
/// Runs an engine instance as the paced desktop window does, on a clock of its own that jumps
/// to each tick the <see cref="FramePacer"/> asks for: so a test sees which frames would be
/// drawn and when a still window would wake, without a window and without waiting.
/// </summary>
public sealed class PacedLoop
{
    private readonly Runtime runtime;
    private readonly List<double> tickTimes = new();
    private readonly List<double> drawTimes = new();
    private readonly List<Action> posted = new();
    private bool inputNextTick;

    public PacedLoop(Runtime runtime, int maxFramesPerSecond = FramePacer.DefaultMaxFramesPerSecond)
    {
        this.runtime = runtime;
        Pacer = new FramePacer(runtime, maxFramesPerSecond);
    }

    public FramePacer Pacer { get; }

    /// <summary>Seconds on the loop's clock.</summary>
    public double Now { get; private set; }

    /// <summary>Clock times at which a tick (one engine frame) started.</summary>
    public IReadOnlyList<double> TickTimes => tickTimes;

    /// <summary>Clock times of the ticks whose frame would have been drawn.</summary>
    public IReadOnlyList<double> DrawTimes => drawTimes;

    /// <summary>The next tick sees input arrive, as a window does when the mouse moves.</summary>
    public void InputArrives() => inputNextTick = true;

    /// <summary>Input arrives and <paramref name="action"/> runs in the next tick after the engine's update, as a click's handler would.</summary>
    public void Post(Action action)
    {
        posted.Add(action);
        inputNextTick = true;
    }

    /// <summary>Runs ticks until the clock has advanced by <paramref name="seconds"/>; a loop that sleeps past the end stops there.</summary>
    public void Run(double seconds)
    {
        var end = Now + seconds;
        var next = Now;
        while (next < end)
        {
            Now = next;
            var input = inputNextTick;
            inputNextTick = false;
            tickTimes.Add(Now);
            runtime.BeginFrame(Pacer.BeginTick(Now));
            foreach (var action in posted)
            {
                action();
            }

            posted.Clear();
            if (Pacer.ShouldDraw(forced: input))
            {
                drawTimes.Add(Now);
                runtime.Render?.Invoke();
            }

            runtime.EndFrame();
            var wake = Pacer.EndTick(input);
            next = inputNextTick ? wake.NotBefore : wake.At;
        }

        Now = end;
    }
}
