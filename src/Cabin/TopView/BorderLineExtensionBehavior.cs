using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.VolumetricView;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// An inner wall end that reaches the outer wall zone (closer than the bound to the outer wall
/// line, or past it) is moved onto the working area's outer border, so the inner wall meets the
/// outer wall over its full thickness. Runs on every release of the wall and once when enabled.
/// </summary>
public sealed class BorderLineExtensionBehavior : Behaviour
{
    public const float additionalLength = 0.08f;

    public Vector3[] positionsCache = new Vector3[2];

    private WorkingAreaInitializeBehaviour? workingArea;

    private Action? extend;

    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    public WorkingAreaInitializeBehaviour? WorkingArea;

    public LineRenderer Line = null!;

    public void Extend()
    {
        if (!Line.IsAlive() || !Node.ActiveInHierarchy)
        {
            return;
        }

        var area = WorkingArea ?? workingArea;
        if (area is null)
        {
            return;
        }

        positionsCache[0] = Line.GetPosition(0);
        positionsCache[1] = Line.GetPosition(1);
        var size = area.CabinSetup.BuildingDimentions;
        if (!LineValidateBehaviour.IsInsideExtendedRectangle(positionsCache[0], size)
            && !LineValidateBehaviour.IsInsideExtendedRectangle(positionsCache[1], size))
        {
            return;
        }

        var vertical = !Line.IsHorizontal();
        for (var i = 0; i < 2; i++)
        {
            ref var p = ref positionsCache[i];
            if (vertical)
            {
                if (p.Y < area.BottomBound)
                {
                    p.Y = area.BottomEdge;
                }

                if (p.Y > area.UpperBound)
                {
                    p.Y = area.UpperEdge;
                }
            }
            else
            {
                if (p.X < area.LeftBound)
                {
                    p.X = area.LeftEdge;
                }

                if (p.X > area.RightBound)
                {
                    p.X = area.RightEdge;
                }
            }
        }

        Line.SetPosition(0, positionsCache[0]);
        Line.SetPosition(1, positionsCache[1]);
    }

    protected override void OnEnable()
    {
        workingArea = Node.Runtime.Service<PlanSession>().WorkingArea;
        WorkingArea ??= workingArea;
        SelectableObjectBehaviour.InputDidDisappear += OnReleased;
        extend ??= Extend;
        Routiner.InvokeNextFrame(extend);
    }

    protected override void OnDisable() => SelectableObjectBehaviour.InputDidDisappear -= OnReleased;

    private void OnReleased(Vector3 p) => Extend();
}
