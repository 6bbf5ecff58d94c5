/*
 * Keeps one Myra text box in step with a text input field, in both directions. Update pushes the
 * model's text, flags, font, colours and background into the box, comparing first so that
 * unchanged values cause no new layout. Typing travels the other way: the box's event reaches
 * OnEdited, which hands the text to the field unless the context says a sync is running.
 */
using FontStashSharp;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// A text field as a Myra text box. Myra edits the text of the focused field (cursor, selection,
/// clipboard); every edit goes back into the model, which stays the one truth.
/// </summary>
internal sealed class TextFieldView : ControlView
{
    private readonly TextInputField field;
    private readonly ViewContext context;
    private readonly TextBox box = WidgetSync.Fill(new TextBox { TextVerticalAlignment = VerticalAlignment.Center });
    private readonly SpriteRegion background = new();
    /// <summary>
    /// The last font and colour given to the box; both start null, so the first Update assigns
    /// them.
    /// </summary>
    private SpriteFontBase? font;
    private XnaColor? textColor;

    public TextFieldView(TextInputField field, ViewContext context)
    {
        this.field = field;
        this.context = context;
        box.TextChangedByUser += (_, e) => OnEdited(e.NewValue ?? string.Empty);
    }

    public override Widget? Visual => box;

    /// <summary>The widget that takes the keyboard while the field has the focus.</summary>
    public TextBox Box => box;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var text = field.Text;
        if (!string.Equals(box.Text ?? string.Empty, text, StringComparison.Ordinal))
        {
            // Replacing the text can disturb the cursor, so it is read first and put back, held
            // within the new text: cursor 8 with a new text of length 5 becomes 5.
            var cursor = box.CursorPosition;
            box.Text = text;
            box.CursorPosition = Math.Min(cursor, text.Length);
        }

        if (!string.Equals(box.HintText ?? string.Empty, field.Placeholder, StringComparison.Ordinal))
        {
            box.HintText = field.Placeholder;
        }

        // A field that cannot be interacted with is read-only too, whatever its own flag says.
        var readOnly = field.ReadOnly || !field.Interactable;
        if (box.Readonly != readOnly)
        {
            box.Readonly = readOnly;
        }

        if (box.Multiline != field.MultiLine)
        {
            box.Multiline = field.MultiLine;
            box.Wrap = field.MultiLine;
            box.TextVerticalAlignment = field.MultiLine ? VerticalAlignment.Top : VerticalAlignment.Center;
        }

        var password = field.ContentType == InputContentType.Password;
        if (box.PasswordField != password)
        {
            box.PasswordField = password;
        }

        var wantedFont = context.Theme.Font(field.FontSize * scale);
        if (WidgetSync.Changed(ref font, wantedFont))
        {
            box.Font = wantedFont;
        }

        var colour = CabinTheme.ToColor(field.TextColor);
        if (WidgetSync.Changed(ref textColor, colour))
        {
            box.TextColor = colour;
            box.FocusedTextColor = colour;
        }

        // The sprite wins; the tinted plain colour is used when there is no sprite or its texture
        // cannot be shown.
        IBrush brush = (IBrush?)background.Of(context.Textures, field.BackgroundSprite)
            ?? context.Theme.Brush(CabinTheme.ToColor(field.BackgroundColor * field.Tint));
        WidgetSync.Background(box, brush);
        // The same brush serves both states, so gaining focus does not change the background.
        if (!ReferenceEquals(box.FocusedBackground, brush))
        {
            box.FocusedBackground = brush;
        }

        WidgetSync.Enabled(box, field.Interactable);
    }

    private void OnEdited(string text)
    {
        // Without the Syncing test, a change written by the bridge could return to the model as if
        // the user had typed it.
        if (!context.Syncing && field.IsActiveAndEnabled)
        {
            field.ReplaceTextByUser(text);
        }
    }
}
