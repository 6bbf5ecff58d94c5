using System.Globalization;
using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>
/// Typing a selected inner wall's length: a click on one of its dimension labels opens a small
/// field over the label holding the wall's length in millimetres. Enter resizes the wall from its
/// start end along its axis, kept to the building by the wall's own validation, as one history
/// step; Escape or a click elsewhere closes the field and changes nothing.
/// </summary>
public sealed class WallLengthEditBehaviour : Behaviour
{
    /// <summary>A press that moves further than this (screen pixels) is a drag, not a click.</summary>
    public const float ClickSlop = 8f;

    public TextInputField Field = null!;

    private LineRenderer? pressedWall;
    private Vector2 pressedAt;
    private LineRenderer? editedWall;

    /// <summary>The wall whose length the field is editing, or null while it is closed.</summary>
    public LineRenderer? EditedWall => editedWall;

    /// <summary>Opens the field over <paramref name="labelAt"/> (world) for <paramref name="wall"/>.</summary>
    public void Open(LineRenderer wall, Vector3 labelAt)
    {
        editedWall = wall;
        Field.SetTextWithoutNotify(MathF.Round(wall.Length() * 1000f).ToString(CultureInfo.InvariantCulture));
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
        var horizontal = wall.IsHorizontal();
        var sign = (horizontal ? p1.X - p0.X : p1.Y - p0.Y) < 0 ? -1f : 1f;
        // Never shorter than a wall may be: a typed slip does not delete the wall.
        var length = MathF.Max(Constants.minWallLength, millimetres / 1000f);
        var end = horizontal ? new Vector3(p0.X + (sign * length), p0.Y, p1.Z) : new Vector3(p0.X, p0.Y + (sign * length), p1.Z);
        wall.SetPosition(1, end);
        wall.Node.GetComponent<LineValidateBehaviour>()?.ValidateLineLength();
        wall.Node.GetComponent<LineValidateBehaviour>()?.ValidateExtention();
        wall.Node.GetComponent<BorderLineExtensionBehavior>()?.Extend();
        CommandExecutor.QueueCommand(new LineEditCommand(p0, p1, wall.GetPosition(0), wall.GetPosition(1), wall), executeImmediately: true);
        wall.Node.Runtime.Service<PlanSession>().MarkModelChanged();
        return true;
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
                Open(wall, label);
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

    // The world position of the wall's dimension label under the screen point, if any.
    private static Vector3? LabelAt(LineRenderer wall, Vector2 screen)
    {
        if (Camera.Main is not { } camera || wall.Node.GetComponent<LineLabelsManagmentBehaviour>() is not { } labels)
        {
            return null;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        foreach (var label in labels.Labels)
        {
            var text = label.Text;
            if (!text.IsAlive() || !text.IsVisible)
            {
                continue;
            }

            var at = text.Transform.Position;
            var scale = text.Transform.LossyScale;
            var halfWidth = MathF.Max(0.5f, text.Text.Length * 0.3f) * text.FontSize * MathF.Abs(scale.X);
            var halfHeight = 0.7f * text.FontSize * MathF.Abs(scale.Y);
            if (MathF.Abs(world.X - at.X) <= halfWidth && MathF.Abs(world.Y - at.Y) <= halfHeight)
            {
                return at;
            }
        }

        return null;
    }
}
