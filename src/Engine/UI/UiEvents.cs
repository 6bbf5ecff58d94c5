using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>
/// The UI of the current engine instance. Input reaches it only through the frame's input
/// snapshot (<c>UserInput.Feed</c>, driven in tests by <c>InputDriver</c>); these are the queries.
/// </summary>
public static class UiEvents
{
    public static UiEventSystem System => Runtime.Current.Service<UiEventSystem>();

    public static Vector2 ScreenSize => System.ScreenSize;

    public static TextInputField? FocusedField => System.FocusedField;

    public static UiHit Raycast(Vector2 point) => System.Raycast(point);

    public static bool IsPointerOverUi(Vector2 point) => System.IsPointerOverUi(point);

    public static bool PressBeginsOnUi(Vector2 point) => System.PressBeginsOnUi(point);
}
