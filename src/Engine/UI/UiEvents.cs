using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>
/// The UI input of the current engine instance. The host feeds the pointer and keyboard here;
/// tests press, drag and type through the same calls.
/// </summary>
public static class UiEvents
{
    public static UiEventSystem System => Runtime.Current.Service<UiEventSystem>();

    public static Vector2 ScreenSize
    {
        get => System.ScreenSize;
        set => System.ScreenSize = value;
    }

    public static TextInputField? FocusedField => System.FocusedField;

    public static void Press(Vector2 point, PointerButton button = PointerButton.Left, int pointerId = 0) =>
        System.PointerDown(point, button, pointerId);

    public static void Move(Vector2 point, int pointerId = 0) => System.PointerMove(point, pointerId);

    public static void Release(Vector2 point, int pointerId = 0) => System.PointerUp(point, pointerId);

    /// <summary>A press and release at one point.</summary>
    public static void Click(Vector2 point)
    {
        Press(point);
        Release(point);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> and releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, (float)i / steps));
        }

        Release(to);
    }

    public static void Scroll(Vector2 point, float lines) => System.Scroll(point, lines);

    public static bool Type(string text) => System.Type(text);

    public static bool Backspace() => System.Backspace();

    public static void Submit() => System.Submit();

    public static UiHit Raycast(Vector2 point) => System.Raycast(point);

    public static bool IsPointerOverUi(Vector2 point) => System.IsPointerOverUi(point);

    public static bool PressBeginsOnUi(Vector2 point) => System.PressBeginsOnUi(point);
}
