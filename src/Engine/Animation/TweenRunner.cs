namespace Norvale.Engine.Animation;

/// <summary>
/// The value animations of one engine instance, stepped once per frame after Update and the
/// update-phase routines, before LateUpdate, by the frame's delta time.
/// </summary>
public sealed class TweenRunner : IFrameSystem, IRuntimeService
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> stepping = new();
    private Runtime? runtime;

    /// <summary>Animations still playing.</summary>
    public int Count => tweens.Count(static t => t.IsPlaying);

    internal long FrameCount => Clock.FrameCount;

    private TimeState Clock => (runtime ?? Runtime.Current).Time;

    void IRuntimeService.Attach(Runtime owner) => runtime = owner;

    /// <summary>Starts an animation; one already playing on the same target and property is killed.</summary>
    internal Tween Add(Tween tween)
    {
        foreach (var running in tweens)
        {
            if (running.IsPlaying && ReferenceEquals(running.Target, tween.Target) && running.Property == tween.Property)
            {
                running.Kill();
            }
        }

        tweens.Add(tween);
        return tween;
    }

    /// <summary>Whether any animation is playing; the loop stays awake while one does.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var tween in tweens)
            {
                if (tween.IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The playing animation of a target's property, if any.</summary>
    public Tween? Find(object target, string property) =>
        tweens.Find(t => t.IsPlaying && ReferenceEquals(t.Target, target) && t.Property == property);

    /// <summary>Kills every animation of a target; no completion callback runs.</summary>
    public void KillAll(object target)
    {
        foreach (var tween in tweens)
        {
            if (ReferenceEquals(tween.Target, target))
            {
                tween.Kill();
            }
        }
    }

    void IFrameSystem.AfterUpdate()
    {
        var time = Clock;
        tweens.RemoveAll(static t => !t.IsPlaying);

        // Callbacks may start or kill animations; those started now move from the next frame.
        stepping.AddRange(tweens);
        foreach (var tween in stepping)
        {
            if (tween.StartFrame < time.FrameCount)
            {
                tween.Step(time.DeltaTime);
            }
        }

        stepping.Clear();
        tweens.RemoveAll(static t => !t.IsPlaying);
    }
}
