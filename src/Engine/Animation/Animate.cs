using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Engine.Animation;

/// <summary>
/// Value animations of the current engine instance: a value moves from where it is now to a
/// target over a duration, eased out unless told otherwise, and is exactly the target at the end.
/// Starting an animation of a property that is already animating on the same target replaces the
/// running one: it stops where it is, its completion callback never runs, and the new one starts
/// from the current value. World and local position count as one property. An animation whose
/// node (or component) is destroyed stops quietly, without its callback.
/// </summary>
public static class Animate
{
    public const Ease DefaultEase = Ease.OutQuad;

    private const string PositionProperty = "position";
    private const string ScaleProperty = "localScale";

    private static TweenRunner Runner => Runtime.Current.Service<TweenRunner>();

    // A scene object is animated by the engine instance it lives in.
    private static TweenRunner RunnerOf(object target) => target switch
    {
        Transform transform => transform.Node.Runtime.Service<TweenRunner>(),
        Node node => node.Runtime.Service<TweenRunner>(),
        Component component => component.OwnerRuntime.Service<TweenRunner>(),
        _ => Runner,
    };

    /// <summary>Animates the world position.</summary>
    public static Tween Position(Transform transform, Vector3 to, float duration, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, PositionProperty, () => transform.Position, v => transform.Position = v, to, duration, ease);
    }

    public static Tween LocalPosition(Transform transform, Vector3 to, float duration, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, PositionProperty, () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration, ease);
    }

    public static Tween LocalScale(Transform transform, Vector3 to, float duration, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, ScaleProperty, () => transform.LocalScale, v => transform.LocalScale = v, to, duration, ease);
    }

    /// <summary>Animates an orthographic camera's size (the plan zoom).</summary>
    public static Tween OrthographicSize(Camera camera, float to, float duration, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Float(camera, "orthographicSize", () => camera.OrthographicSize, v => camera.OrthographicSize = v, to, duration, ease);
    }

    /// <summary>
    /// Animates any float (a camera's orthographic size, a colour channel). <paramref name="target"/>
    /// and <paramref name="property"/> name what is animated, for replacement; a target that is a
    /// node, component or transform also ends the animation when it is destroyed.
    /// </summary>
    public static Tween Float(object target, string property, Func<float> get, Action<float> set, float to, float duration, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var from = get();
        return Start(target, property, duration, ease, f => set(f >= 1 ? to : from + ((to - from) * f)));
    }

    /// <summary>Animates any Vector3 through a getter and a setter; see <see cref="Float"/>.</summary>
    public static Tween Vector(object target, string property, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var from = get();
        return Start(target, property, duration, ease, f => set(f >= 1 ? to : Vector3.Lerp(from, to, f)));
    }

    /// <summary>The playing animation of a target's property, or none.</summary>
    public static Tween? Running(object target, string property) => RunnerOf(target).Find(target, property);

    /// <summary>Kills every animation of a target; no completion callback runs.</summary>
    public static void Kill(object target) => RunnerOf(target).KillAll(target);

    private static Tween Start(object target, string property, float duration, Ease ease, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(property);
        var runner = RunnerOf(target);
        var tween = new Tween(target, property, duration, ease, AliveCheck(target), apply, runner.FrameCount);
        return runner.Add(tween);
    }

    private static Func<bool> AliveCheck(object target) => target switch
    {
        Transform transform => () => !transform.Node.IsDestroyed,
        EngineObject engineObject => () => !engineObject.IsDestroyed,
        _ => static () => true,
    };
}
