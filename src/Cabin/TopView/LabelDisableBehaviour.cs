using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>A label hidden until the send flow numbers and shows it for the plan screenshot.</summary>
public sealed class LabelDisableBehaviour : Behaviour
{
    public TextLabel Label = null!;

    public void Toggle(bool active) => Label.Enabled = active;

    protected override void Start() => Label.Enabled = false;
}
