/*
 * While enabled, listens to AnyObjectSelected on the plan session found through its node, and
 * answers each event by setting IsOn to false on the Toggle that Awake took from the same node.
 */
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>Switches its toggle off when a plan object that announces its selection is selected.</summary>
public sealed class DeactivateToggleOnObjectSelectionBehaviour : Behaviour
{
    private Toggle? toggle;

    protected override void Awake() => toggle = Node.GetComponent<Toggle>();

    protected override void OnEnable() => PlanSession.Of(Node).AnyObjectSelected += OnAnyObjectSelected;

    /// <summary>
    /// Undoes the subscription from OnEnable, so selections made while this is disabled leave the
    /// toggle alone.
    /// </summary>
    protected override void OnDisable() => PlanSession.Of(Node).AnyObjectSelected -= OnAnyObjectSelected;

    private void OnAnyObjectSelected(Node selected)
    {
        if (toggle is null)
        {
            return;
        }

        toggle.IsOn = false;
        VerboseLogger.Log(Node.Name + "::Toggle was deactivated, because <" + selected.Name + "> became selected");
    }
}
