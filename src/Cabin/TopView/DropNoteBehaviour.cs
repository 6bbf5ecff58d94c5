using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Vocabulary;

namespace Norvale.TopView;

/// <summary>
/// A short note where a drop was refused ("No room on this wall"): shown at once, it fades out
/// and switches itself off, so a still plan draws nothing for it. Kept off paper (gizmo layer).
/// </summary>
public sealed class DropNoteBehaviour : Behaviour
{
    public const float ShowSeconds = 1.2f;
    public const float FadeSeconds = 0.6f;
    public const float FontSize = 0.2f;

    /// <summary>Where the note stands from the drop point: a little above it, clear of the pointer.</summary>
    public static readonly Vector2 NoteOffset = new(0, 0.35f);

    private TextLabel label = null!;
    private float shownAt;

    public TextLabel Label => label;

    public static DropNoteBehaviour Create(Node parent)
    {
        var node = new Node("DropNote", parent) { Layer = PlanLayers.GizmosLayer };
        var text = node.AddComponent<TextLabel>();
        text.FontSize = FontSize;
        text.Color = UiPalette.Warning;
        text.SortingOrder = PlanDrawOrder.InvalidSortingOrder;
        var note = node.AddComponent<DropNoteBehaviour>();
        note.label = text;
        text.Enabled = false;
        note.Enabled = false;
        return note;
    }

    public void Show(string text, Vector3 at)
    {
        label.Text = text;
        label.Color = UiPalette.Warning;
        label.Enabled = true;
        Transform.Position = new Vector3(at.X + NoteOffset.X, at.Y + NoteOffset.Y, Constants.topViewElementsZ);
        shownAt = Time.GameTime;
        Enabled = true;
    }

    protected override void Update()
    {
        var age = Time.GameTime - shownAt;
        if (age >= ShowSeconds + FadeSeconds)
        {
            label.Enabled = false;
            Enabled = false;
            return;
        }

        if (age > ShowSeconds)
        {
            var c = UiPalette.Warning;
            label.Color = c with { A = 1f - ((age - ShowSeconds) / FadeSeconds) };
        }
    }
}
