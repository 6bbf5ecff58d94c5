using System.Collections;
using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>The doors and windows standing in a wall: the wall objects below its node, found without allocating.</summary>
internal static class WallChildren
{
    /// <summary>Moves every door or window below <paramref name="node"/> to where it is, so it re-attaches to its moved wall.</summary>
    public static void ReplaceObjects(Node node)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && child.GetComponent<LineOverlapObjectBehaviour>() is { } opening)
            {
                opening.MoveIfPossible(opening.Transform.Position);
            }

            ReplaceObjects(child);
        }
    }

    /// <summary>Adds every active door or window below <paramref name="node"/> to <paramref name="into"/>.</summary>
    public static void CollectObjects(Node node, List<LineOverlapObjectBehaviour> into)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && child.GetComponent<LineOverlapObjectBehaviour>() is { } opening)
            {
                into.Add(opening);
            }

            CollectObjects(child, into);
        }
    }

    /// <summary>Deactivates every door or window below <paramref name="node"/> that cannot stand where it is.</summary>
    public static void DeactivateInvalidObjects(Node node)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && child.GetComponent<LineOverlapObjectBehaviour>() is { IsPositionValid: false })
            {
                child.SetActive(false);
                continue;
            }

            DeactivateInvalidObjects(child);
        }
    }

    /// <summary>
    /// After an edit of a wall of <paramref name="node"/>'s plan, the wall colliders return to
    /// their normal thickness and every wall catches up, <paramref name="delay"/> seconds after
    /// the last call: a drag asks at every step, and one catch-up after it comes to rest is what
    /// each of those calls would have done.
    /// </summary>
    public static void ScheduleRestore(Node node, float delay)
    {
        var session = PlanSession.Of(node);
        session.WallRestoreAt = Time.GameTime + delay;
        if (session.WallRestore is null || session.WallRestore.IsFinished)
        {
            session.WallRestore = Routiner.StartRoutine(Restore(session));
        }
    }

    private static IEnumerator Restore(PlanSession session)
    {
        while (Time.GameTime < session.WallRestoreAt)
        {
            yield return null;
        }

        LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;
        UpdateHubBehaviour.TriggerUpdateAll();
    }
}
