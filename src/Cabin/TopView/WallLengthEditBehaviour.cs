using System.Globalization;
using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>
/// Typing a selected inner wall's length: a click on one of its dimension labels opens a small
/// field over the label holding the number the label shows, in millimetres. Enter makes that
/// piece of wall the typed length: the end that meets another wall stays, the free end moves
/// along the axis (with no end or both ends at walls, the end the wall was drawn to moves), kept
/// to the building by the wall's own validation, as one history step. A piece with neither end
/// free to move (between two crossing walls) is left as it is. Escape or a click elsewhere closes
/// the field and changes nothing.
/// </summary>
public sealed class WallLengthEditBehaviour : Behaviour
{
    /// <summary>A press that moves further than this (screen pixels) is a drag, not a click.</summary>
    public const float ClickSlop = 8f;

    /// <summary>How close (world units) a piece's end lies to the wall's end to count as that end.</summary>
    public const float EndTolerance = 0.001f;

    public TextInputField Field = null!;

    /// <summary>The walls an end can meet.</summary>
    public LayerMask Walls;

    private readonly Collider2D?[] hits = new Collider2D?[8];
    private LineRenderer? pressedWall;
    private Vector2 pressedAt;
    private LineRenderer? editedWall;
    private Vector2 pieceStart;
    private Vector2 pieceEnd;

    /// <summary>The wall whose length the field is editing, or null while it is closed.</summary>
    public LineRenderer? EditedWall => editedWall;

    /// <summary>Opens the field over <paramref name="labelAt"/> (world) for the piece of <paramref name="wall"/> from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void Open(LineRenderer wall, Vector2 start, Vector2 end, Vector3 labelAt)
    {
        editedWall = wall;
        pieceStart = start;
        pieceEnd = end;
        Field.SetTextWithoutNotify(Millimetres(Vector2.Distance(start, end)).ToString(CultureInfo.InvariantCulture));
        if (Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(labelAt);
            var rect = Field.RectTransform;
            var scale = rect.Canvas?.ScaleFactor ?? 1f;
            rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        }

        Field.Node.SetActive(true);
        Field.Select();
    }

    /// <summary>Resizes the edited wall to the typed length; text that is no positive number changes nothing.</summary>
    public bool Confirm()
    {
        var wall = editedWall;
        Close();
        if (wall is null || !wall.IsAlive() || !wall.Node.ActiveInHierarchy
            || !float.TryParse(Field.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var millimetres)
            || !float.IsFinite(millimetres) || millimetres <= 0)
        {
            return false;
        }

        var p0 = wall.GetPosition(0);
        var p1 = wall.GetPosition(1);
        var moved = MovedEnd(wall, p0, p1);
        if (moved < 0)
        {
            return false;
        }

        var kept = moved == 0 ? p1 : p0;
        var from = moved == 0 ? p0 : p1;
        var axis = Vector2.Normalize(new Vector2(from.X - kept.X, from.Y - kept.Y));
        // The piece grows or shrinks by what the typed number differs from the shown one, so the
        // label reads what was typed; never shorter than a wall may be: a typed slip does not delete the wall.
        var change = (millimetres / 1000f) - Vector2.Distance(pieceStart, pieceEnd);
        var length = MathF.Max(Constants.minWallLength, Vector2.Distance(new Vector2(kept.X, kept.Y), new Vector2(from.X, from.Y)) + change);
        var end = new Vector3(kept.X + (axis.X * length), kept.Y + (axis.Y * length), from.Z);
        wall.SetPosition(moved, end);
        wall.Node.GetComponent<LineValidateBehaviour>()?.ValidateLineLength();
        wall.Node.GetComponent<LineValidateBehaviour>()?.ValidateExtention();
        wall.Node.GetComponent<BorderLineExtensionBehavior>()?.Extend();
        CommandExecutor.QueueCommand(new LineEditCommand(p0, p1, wall.GetPosition(0), wall.GetPosition(1), wall), executeImmediately: true);
        wall.Node.Runtime.Service<PlanSession>().MarkModelChanged();
        return true;
    }

    // Shown as the label shows it.
    private static int Millimetres(float metres) => (int)MathF.Round(metres * 1000f, MidpointRounding.ToEven);

    // Which end to move: the free one when only one end meets a wall, else the end the wall was
    // drawn to, then its start; only an end the edited piece reaches. -1 when there is none.
    private int MovedEnd(LineRenderer wall, Vector3 p0, Vector3 p1)
    {
        var meets0 = MeetsWall(wall, p0);
        var meets1 = MeetsWall(wall, p1);
        if (meets0 != meets1)
        {
            var free = meets0 ? 1 : 0;
            return Touches(free == 0 ? p0 : p1) ? free : -1;
        }

        return Touches(p1) ? 1 : Touches(p0) ? 0 : -1;
    }

    private bool Touches(Vector3 end)
    {
        var p = new Vector2(end.X, end.Y);
        return Vector2.Distance(p, pieceStart) <= EndTolerance || Vector2.Distance(p, pieceEnd) <= EndTolerance;
    }

    private bool MeetsWall(LineRenderer wall, Vector3 end)
    {
        var own = wall.Node.Find(Templates.WallLineTemplate.ColliderNodeName)?.GetComponent<Collider2D>();
        Array.Clear(hits);
        var count = Physics2D.OverlapPointNonAlloc(new Vector2(end.X, end.Y), hits, Walls);
        for (var i = 0; i < count; i++)
        {
            if (hits[i] is { } hit && hit != own)
            {
                return true;
            }
        }

        return false;
    }

    public void Close()
    {
        editedWall = null;
        if (Field.IsFocused)
        {
            Field.Deselect();
        }

        Field.Node.SetActive(false);
    }

    protected override void Update()
    {
        if (editedWall is not null)
        {
            if (UserInput.KeyWentDown(Key.Enter) || UserInput.KeyWentDown(Key.KeypadEnter))
            {
                Confirm();
            }
            else if (UserInput.KeyWentDown(Key.Escape) || !Field.IsFocused)
            {
                Close();
            }

            return;
        }

        if (UserInput.TouchCount == 0)
        {
            return;
        }

        var touch = UserInput.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            // The plan hears the press a step later and unselects the wall; the label is decided now.
            pressedWall = SelectedWall();
            pressedAt = touch.Position;
        }
        else if (touch.Phase == TouchPhase.Ended && pressedWall is not null)
        {
            var wall = pressedWall;
            pressedWall = null;
            if (Vector2.Distance(touch.Position, pressedAt) <= ClickSlop && LabelAt(wall, pressedAt) is { } label)
            {
                var piece = label.LineSegment;
                Open(wall, piece[0], piece[1], label.Text.Transform.Position);
            }
        }
        else if (touch.Phase is TouchPhase.Canceled)
        {
            pressedWall = null;
        }
    }

    private LineRenderer? SelectedWall()
    {
        var selected = PlanSession.Of(Node).Selection?.SelectedObject;
        return selected.IsAlive() && selected!.ActiveInHierarchy && selected.GetComponent<DraggableLineBehaviour>() is { } drag ? drag.Line : null;
    }

    // The wall's dimension label under the screen point, if any.
    private static LineLabelBehaviour? LabelAt(LineRenderer wall, Vector2 screen)
    {
        if (Camera.Main is not { } camera || wall.Node.GetComponent<LineLabelsManagmentBehaviour>() is not { } labels)
        {
            return null;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        foreach (var label in labels.Labels)
        {
            var text = label.Text;
            // An opening's width is not the wall's length.
            if (label.Kind != DimensionKind.Piece || !text.IsAlive() || !text.IsVisible)
            {
                continue;
            }

            var at = text.Transform.Position;
            var scale = text.Transform.LossyScale;
            var half = LineLabelBehaviour.TextHalfSize(text.Text, text.FontSize);
            var halfWidth = half.X * MathF.Abs(scale.X);
            var halfHeight = half.Y * MathF.Abs(scale.Y);
            if (MathF.Abs(world.X - at.X) <= halfWidth && MathF.Abs(world.Y - at.Y) <= halfHeight)
            {
                return label;
            }
        }

        return null;
    }
}
