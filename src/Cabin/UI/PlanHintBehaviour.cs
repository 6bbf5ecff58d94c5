using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// The plan toolbar's hint: it says how to draw walls, and while a press is held somewhere that
/// does something else it says what that press will do.
/// </summary>
public sealed class PlanHintBehaviour : Behaviour
{
    /// <summary>A held outer wall opens the editor of the dimension that moves it, not of the one its label shows.</summary>
    public const string HeldOuterWallHint = "Hold to set the distance to the opposite wall";

    public Label Label = null!;

    /// <summary>What the hint says when nothing is held.</summary>
    public string RestingText = string.Empty;

    public void Show(string text) => Label.Text = text;

    public void Rest() => Label.Text = RestingText;

    protected override void OnEnable() => PlanSession.Of(Node).Hint = this;

    protected override void OnDisable()
    {
        var session = PlanSession.Of(Node);
        if (session.Hint == this)
        {
            session.Hint = null;
        }
    }
}
