namespace Norvale.Engine.Animation;

/// <summary>
/// One running value animation, as returned by <see cref="Animate"/>. It plays until it reaches
/// its target (then the completion callback runs once), is killed, is replaced by a new animation
/// of the same property of the same target, or its target is destroyed (then it stops quietly).
/// </summary>
public sealed class Tween
{
    // A few microseconds of float time must not cost a whole extra frame at the end.
    private const double EndTolerance = 1e-6;

    private readonly Func<bool> targetAlive;
    private readonly Action<float> apply;
    private Action? completed;
    private double elapsed;

    internal Tween(object target, string property, float duration, Ease ease, Func<bool> targetAlive, Action<float> apply, long startFrame)
    {
        Target = target;
        Property = property;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        Ease = ease;
        this.targetAlive = targetAlive;
        this.apply = apply;
        StartFrame = startFrame;
    }

    public object Target { get; }

    /// <summary>What of the target is animated; one animation per target and property runs at a time.</summary>
    public string Property { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    public float Elapsed => (float)Math.Min(elapsed, Duration);

    public TweenState State { get; private set; } = TweenState.Playing;

    public bool IsPlaying => State == TweenState.Playing;

    /// <summary>The frame the animation was made in; it moves from the next frame on.</summary>
    internal long StartFrame { get; }

    /// <summary>
    /// Runs <paramref name="callback"/> once when the animation reaches its target (at once when it
    /// already has); never when it is killed, replaced or its target destroyed.
    /// </summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (State == TweenState.Completed)
        {
            Run(callback);
        }
        else if (State == TweenState.Playing)
        {
            completed += callback;
        }

        return this;
    }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Kill()
    {
        if (State == TweenState.Playing)
        {
            State = TweenState.Killed;
            completed = null;
        }
    }

    /// <summary>Jumps to the target now and runs the completion callback.</summary>
    public void Complete()
    {
        if (State != TweenState.Playing)
        {
            return;
        }

        if (!targetAlive())
        {
            Kill();
            return;
        }

        elapsed = Duration;
        Finish();
    }

    /// <summary>Advances by a frame's time; false once the animation no longer plays.</summary>
    internal bool Step(float deltaTime)
    {
        if (State != TweenState.Playing)
        {
            return false;
        }

        if (!targetAlive())
        {
            Kill();
            return false;
        }

        elapsed += deltaTime;
        if (elapsed >= Duration - EndTolerance)
        {
            Finish();
            return false;
        }

        return Apply(Easing.Evaluate(Ease, (float)(elapsed / Duration)));
    }

    private void Finish()
    {
        if (!Apply(1))
        {
            return;
        }

        State = TweenState.Completed;
        var callback = completed;
        completed = null;
        if (callback is not null)
        {
            Run(callback);
        }
    }

    private bool Apply(float fraction)
    {
        try
        {
            apply(fraction);
            return true;
        }
        catch (Exception ex)
        {
            // A setter that fails (its object went away under it) ends this animation only.
            Debug.LogException(ex);
            Kill();
            return false;
        }
    }

    private static void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }
}
