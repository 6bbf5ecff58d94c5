using Norvale.Engine;
using Norvale.Helpers;

namespace Norvale.TopView;

/// <summary>Gives nodes their listed active state while this node is enabled and the opposite one while it is disabled.</summary>
public sealed class ToggleActiveStateWhenEnabledBehavior : Behaviour
{
    public ActiveState[] Objects = [];

    protected override void OnEnable() => Apply(invert: false);

    protected override void OnDisable() => Apply(invert: true);

    private void Apply(bool invert)
    {
        foreach (var entry in Objects)
        {
            if (!entry.Node.IsAlive())
            {
                continue;
            }

            var state = entry.IsActive != invert;
            entry.Node!.SetActive(state);
            VerboseLogger.Log(string.Format("{0}:{1}::Changed {2} active state to {3}", Node.Name, nameof(ToggleActiveStateWhenEnabledBehavior), entry.Node.Name, state));
        }
    }
}
