using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.VolumetricView;

namespace Norvale.TopView;

/// <summary>
/// Keeps an inner wall inside the building after every edit: a wall shorter than
/// <see cref="Constants.minWallLength"/> is removed, one longer than the building along its axis
/// is cut to the building's extent, and an end sticking out of the building is pulled back.
/// </summary>
public sealed class LineValidateBehaviour : Behaviour
{
    public WorkingAreaInitializeBehaviour? WorkingArea;

    public LineRenderer Line = null!;

    public SelectableObjectBehaviour SelectableObject = null!;

    private bool subscribed;

    /// <summary>The building rectangle that validation and border extension use, a little larger than the building.</summary>
    public static bool IsInsideExtendedRectangle(Vector3 p, Vector3 buildingDimentions)
    {
        var lengthX = ExtendedLength(buildingDimentions.X);
        var lengthY = ExtendedLength(buildingDimentions.Z);
        return p.X > -lengthX / 2 && p.X < lengthX / 2 && p.Y > 1 - (lengthY / 2) && p.Y < 1 + (lengthY / 2);
    }

    public void Validate()
    {
        if (!Line.IsAlive() || !Node.IsAlive())
        {
            return;
        }

        if (Line.Length() < Constants.minWallLength)
        {
            // Out of the plan's sets at once, so the read-back at the frame's end leaves it out.
            Node.SetActive(false);
            Destroy(Node);
            Node.Runtime.Service<PlanSession>().MarkModelChanged();
            return;
        }

        ValidateLineLength();
        ValidateExtention();
        Node.Runtime.Service<PlanSession>().MarkModelChanged();
    }

    public void ValidateLineLength()
    {
        var size = Size;
        var p0 = Line.GetPosition(0);
        if (Line.IsHorizontal())
        {
            if (Line.Length() > size.X)
            {
                Line.SetPosition(0, new Vector3(-size.X / 2, p0.Y, p0.Z));
                Line.SetPosition(1, new Vector3(size.X / 2, p0.Y, p0.Z));
                UpdateHubBehaviour.TriggerUpdateAll();
            }
        }
        else if (Line.Length() > size.Z)
        {
            Line.SetPosition(0, new Vector3(p0.X, 1 - (size.Z / 2), p0.Z));
            Line.SetPosition(1, new Vector3(p0.X, 1 + (size.Z / 2), p0.Z));
            UpdateHubBehaviour.TriggerUpdateAll();
        }
    }

    public void ValidateExtention()
    {
        var size = Size;
        var p0 = Line.GetPosition(0);
        var p1 = Line.GetPosition(1);
        var in0 = IsInsideExtendedRectangle(p0, size);
        var in1 = IsInsideExtendedRectangle(p1, size);
        if (in0 == in1)
        {
            return;
        }

        var outside = in0 ? p1 : p0;
        var index = Line.GetPositionIndex(outside);
        var lengthX = ExtendedLength(size.X);
        var lengthY = ExtendedLength(size.Z);
        if (Line.IsHorizontal())
        {
            outside.X = outside.X > 0 ? lengthX / 2 : -lengthX / 2;
        }
        else
        {
            var pulled = (lengthY / 2) + 0.08f.Quorter().Quorter() - (Line.EndWidth / 2);
            outside.Y = outside.Y > 1 ? 1 + pulled : 1 - pulled;
        }

        Line.SetPosition(index, outside);
        UpdateHubBehaviour.TriggerUpdateAll();
    }

    protected override void Start()
    {
        WorkingArea ??= Node.Runtime.Service<PlanSession>().WorkingArea;
        SelectableObject.InputDidDisappear += OnReleased;
        subscribed = true;
        Validate();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            SelectableObject.InputDidDisappear -= OnReleased;
        }
    }

    private static float ExtendedLength(float length) => length + 0.08f.Quorter();

    // Without a working area (a wall outside the plan scene) the model's building is the frame.
    private Vector3 Size => (WorkingArea?.CabinSetup ?? CabinApp.Cabin).BuildingDimentions;

    private void OnReleased(Vector3 p) => Validate();
}
