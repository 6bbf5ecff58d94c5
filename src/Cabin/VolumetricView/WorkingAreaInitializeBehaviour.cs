/*
 * Draws the plan's outline from the cabin model: four wall lines around the position of
 * WorkingArea and, for an active terrace, three more lines and a deck node. Awake instantiates the
 * lines, then runs the same two layout steps that Rebuild repeats on the existing lines. Their
 * order matters, because the deck is placed from end points the wall lines have just been given.
 * Bounds and edges are computed from the lines on each read, so they are usable only once Awake
 * has run. While enabled, the component offers itself to the plan session as its working area.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;

namespace Norvale.VolumetricView;

/// <summary>
/// Lays out the fixed frame of the plan from the model: the floor rectangle scaled to the
/// building, the four outer walls, and with an active terrace its outline and its deck. Inner
/// walls are drawn and validated inside the bounds published here.
/// </summary>
public sealed class WorkingAreaInitializeBehaviour : Behaviour
{
    private const float LineWidthPerThickness = 0.1f;
    private const float OuterWallZ = 0f;
    private const float TerraceZ = 1f;

    public float additionalLength = 0.08f;

    public Node? terrace;

    public LineRenderer topLine = null!;
    public LineRenderer bottomLine = null!;
    public LineRenderer leftLine = null!;
    public LineRenderer rightLine = null!;
    public LineRenderer? terraceLenghtLine;
    public LineRenderer? terraceLeftWidthLine;
    public LineRenderer? terraceWidthLine;

    public Node WorkingArea = null!;

    /// <summary>
    /// Taken when the component is constructed. Changes inside this same object show at the next
    /// Rebuild; a different cabin object has to be assigned here first.
    /// </summary>
    public CurrentCabin CabinSetup = CabinApp.Cabin;

    public Template TerraceAreaTemplate = null!;

    public Template BoundsLineTemplate = null!;

    public Template TerraceLineTemplate = null!;

    public Template TerraceLeftLineTemplate = null!;

    private float LineWidth => CabinSetup.WallThickness * LineWidthPerThickness;

    /// <summary>
    /// The four bounds lie inside the wall lines by twice the line width. A wall thickness of 0.2
    /// gives a line width of 0.02, so this bound is 0.04 above the bottom line's middle.
    /// </summary>
    public float BottomBound => bottomLine.MidPoint().Y + LineWidth.Doubled();

    public float UpperBound => topLine.MidPoint().Y - LineWidth.Doubled();

    public float RightBound => rightLine.MidPoint().X - LineWidth.Doubled();

    public float LeftBound => leftLine.MidPoint().X + LineWidth.Doubled();

    /// <summary>
    /// The four edges lie outside the wall lines. With a line width of 0.02 and the default
    /// additionalLength this is 0.01 + 0.08 = 0.09 below the bottom line's middle.
    /// </summary>
    public float BottomEdge => bottomLine.MidPoint().Y - (LineWidth.Half() + additionalLength);

    public float UpperEdge => topLine.MidPoint().Y + (LineWidth.Half() + additionalLength);

    public float RightEdge => rightLine.MidPoint().X + (LineWidth.Half() + additionalLength);

    public float LeftEdge => leftLine.MidPoint().X - (LineWidth.Half() + additionalLength);

    private bool TerraceActive => CabinSetup.TerraceSettings.ActiveState == TerraceActiveState.Active;

    public void Rebuild()
    {
        InstantiateOuterWalls();
        InstantiateTerraceArea();
    }

    public void InstantiateOuterWalls()
    {
        var x = CabinSetup.BuildingDimentions.X;
        var z = CabinSetup.BuildingDimentions.Z;
        // The plan is flat, so the building's length (model Z) runs along plan y.
        WorkingArea.Transform.LocalScale = new Vector3(x, z, 1);
        var p = WorkingArea.Transform.Position;
        // Outline sides around the centre: a 4 by 6 building centred at (0, 1) gives l = -2, r =
        // 2, b = -2, t = 4.
        float l = p.X - (x / 2), r = p.X + (x / 2), b = p.Y - (z / 2), t = p.Y + (z / 2);
        var a = additionalLength;
        var layout = new OuterWallLayout(new Vector2(p.X, p.Y), x, z, LineWidth, a);
        var d = layout.Inset;
        Set(topLine, layout.TopLine);
        Set(bottomLine, layout.BottomLine);
        Set(leftLine, layout.LeftLine);
        Set(rightLine, layout.RightLine);

        // Awake creates the terrace lines only for an active terrace, so they may be null here.
        if (TerraceActive && terraceLenghtLine is not null && terraceWidthLine is not null && terraceLeftWidthLine is not null)
        {
            float xL = l + d, xR = r - d;
            switch (CabinSetup.TerraceSettings.Model)
            {
                case TerraceModel.A or TerraceModel.B:
                    // Only the depth differs between A and B. With b = -2, a = 0.08 and an
                    // overhang of 0.5, B's side lines run from y = -1.92 down to -2.42.
                    var e = CabinSetup.TerraceSettings.Model == TerraceModel.A ? Constants.frontTerraceWidht : CabinSetup.RoofOverhang;
                    Set(terraceLenghtLine, T(xR, b + a), T(xR, b - e + a));
                    Set(terraceWidthLine, T(xL, b - e + a), T(xR, b - e + a));
                    Set(terraceLeftWidthLine, T(xL, b + a), T(xL, b - e + a));
                    break;
                // The same three lines change roles for C: the length line is the outer side at
                // +x, the width line closes the bottom and the left width line closes the top.
                case TerraceModel.C:
                    var w = Constants.rightTerraceWidht;
                    Set(terraceLenghtLine, T(xR + w, t - a), T(xR + w, b + a));
                    Set(terraceWidthLine, T(xR + w, b + a), T(xR, b + a));
                    Set(terraceLeftWidthLine, T(xR + w, t - a), T(xR, t - a));
                    break;
                default:
                    Clear(terraceLenghtLine);
                    Clear(terraceWidthLine);
                    Clear(terraceLeftWidthLine);
                    break;
            }
        }

        // Comes after the last line is moved, so the update does not start from a half-finished
        // layout.
        UpdateHubBehaviour.TriggerUpdateAll();
    }

    public void InstantiateTerraceArea()
    {
        if (!TerraceActive)
        {
            if (terrace.IsAlive())
            {
                Destroy(terrace);
            }

            return;
        }

        // The field keeps its reference after Destroy, so a null check would not be enough to tell
        // that a new deck is needed.
        if (!terrace.IsAlive())
        {
            terrace = TerraceAreaTemplate.Instantiate();
        }

        var x = CabinSetup.BuildingDimentions.X;
        var z = CabinSetup.BuildingDimentions.Z;
        var p = WorkingArea.Transform.Position;
        var deck = new OuterWallLayout(new Vector2(p.X, p.Y), x, z, LineWidth, additionalLength).DeckSize(CabinSetup.TerraceSettings.Model, CabinSetup.RoofOverhang);
        var yB = bottomLine.GetPosition(0).Y;
        var xR = rightLine.GetPosition(0).X;
        var node = terrace!.Transform;
        switch (CabinSetup.TerraceSettings.Model)
        {
            case TerraceModel.A or TerraceModel.B:
                node.LocalScale = new Vector3(deck, 1);
                // Position is the deck's centre, hence the half depth: a bottom line at y = -2 and
                // a deck 2.2 deep give y = -3.1.
                node.Position = new Vector3(0, yB - (deck.Y / 2), TerraceZ);
                break;
            case TerraceModel.C:
                node.LocalScale = new Vector3(deck, 1);
                // Plan y = 1 is the building's middle, the same offset DeckArea takes off.
                node.Position = new Vector3(xR + (deck.X / 2), 1, TerraceZ);
                break;
        }
    }

    protected override void OnEnable() => Node.Runtime.Service<TopView.PlanSession>().WorkingArea ??= this;

    protected override void OnDisable()
    {
        var session = Node.Runtime.Service<TopView.PlanSession>();
        // OnEnable leaves an already registered area in place, so only the registered one may
        // clear the entry.
        if (session.WorkingArea == this)
        {
            session.WorkingArea = null;
        }
    }

    protected override void Awake()
    {
        topLine = Line(BoundsLineTemplate, FixedSide.Up);
        bottomLine = Line(BoundsLineTemplate, FixedSide.Down);
        leftLine = Line(BoundsLineTemplate, FixedSide.Right);
        rightLine = Line(BoundsLineTemplate, FixedSide.Left);
        if (TerraceActive)
        {
            terraceLenghtLine = Line(TerraceLineTemplate, FixedSide.Left);
            terraceWidthLine = Line(TerraceLineTemplate, FixedSide.Down);
            terraceLeftWidthLine = Line(TerraceLeftLineTemplate, null);
        }

        InstantiateOuterWalls();
        InstantiateTerraceArea();
    }

    private static Vector3 T(float x, float y) => new(x, y, TerraceZ);

    private static LineRenderer Line(Template template, FixedSide? side)
    {
        var line = template.Instantiate<LineRenderer>();
        if (side is { } fixedSide)
        {
            // A template used with a side must carry this component on the line's own node;
            // passing null for the side skips the lookup.
            line.Node.GetComponent<LineLabelsManagmentBehaviour>()!.FixedSide = fixedSide;
        }

        return line;
    }

    private static void Set(LineRenderer line, (Vector2 Start, Vector2 End) ends) =>
        Set(line, new Vector3(ends.Start, OuterWallZ), new Vector3(ends.End, OuterWallZ));

    private static void Set(LineRenderer line, Vector3 p0, Vector3 p1)
    {
        line.SetPosition(0, p0);
        line.SetPosition(1, p1);
        // Brings back a line that Clear had switched off under another terrace model.
        line.Enabled = true;
        // Queries made before the walls' first frame (restored doors finding their wall) see them already.
        line.Node.GetComponentInChildren<LineColliderBehaviour>()?.UpdateCollider();
    }

    // A terrace line without a model shows nothing: both ends at one point, not drawn.
    private static void Clear(LineRenderer line)
    {
        line.SetPosition(0, new Vector3(0, 0, TerraceZ));
        line.SetPosition(1, new Vector3(0, 0, TerraceZ));
        line.Enabled = false;
    }
}
