/*
 * Puts the picture on a separate node, then runs two effects on it side by side. The scale
 * animation decides the copy's lifetime, destroying it on completion, while a routine fades its
 * colour each frame until the copy is gone.
 */
using System.Collections;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Animation;
using Norvale.Engine.Rendering;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// Leaves a fading, growing copy of this node's picture where it stands: a quiet sign that
/// something happened here (a piece put down, a comment pinned).
/// </summary>
public sealed class SpriteFadeBehaviour : Behaviour
{
    public const float GrowScale = 1.2f;
    public const float GrowDuration = 0.4f;
    /// <summary>
    /// Shorter than GrowDuration, so the copy is already transparent when it is destroyed.
    /// </summary>
    public const float FadeDuration = 0.28f;
    public const float MaxRunTime = 1f;

    /// <summary>
    /// Set by the first call and never reset, so each instance plays once.
    /// </summary>
    private bool initialized;

    public void PerformDecrease()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        var source = GetComponentInChildren<SpriteRenderer>();
        var copy = new Node(Node.Runtime, "sprite_copy");
        copy.Transform.Position = Transform.Position;
        var sprite = copy.AddComponent<SpriteRenderer>();
        if (source is not null)
        {
            sprite.Sprite = source.Sprite;
            sprite.SortingOrder = source.SortingOrder;
            if (source.HasCustomSize)
            {
                sprite.Size = source.Size;
            }
        }

        Animate.LocalScale(copy.Transform, Vector3.One * GrowScale, GrowDuration).OnComplete(() => Destroy(copy));
        Routiner.StartRoutine(Fade(copy, sprite));
    }

    private static IEnumerator Fade(Node copy, SpriteRenderer sprite)
    {
        var elapsed = 0f;
        var endOfFrame = new WaitForEndOfFrame();
        // Stops writing colours once the copy is destroyed; MaxRunTime bounds the loop if that
        // never happens.
        while (elapsed < MaxRunTime && copy.IsAlive())
        {
            elapsed += Time.DeltaTime;
            // All four channels fall together: at 0.14 s the factor is 0.5, giving (0.5, 0.5, 0.5,
            // 0.5). Min holds it at 1 after FadeDuration.
            sprite.Color = Color.Lerp(new Color(1, 1, 1, 1), new Color(0, 0, 0, 0), MathF.Min(1f, elapsed / FadeDuration));
            yield return endOfFrame;
        }
    }
}
