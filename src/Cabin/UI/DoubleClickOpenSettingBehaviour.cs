using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// A press held on an outer wall opens the single-dimension editor for that wall's axis: the
/// length for a horizontal wall, the width for a vertical one (the distance to the opposite
/// wall, which is what moves this one; the toolbar's hint says so while the press is held). The wall's selectable sends
/// changes every fixed step once its drag delay is over, so two changes close together mean
/// the press is being held. A press that has slid off the wall (a wall being drawn from it)
/// opens nothing.
/// </summary>
public sealed class DoubleClickOpenSettingBehaviour : Behaviour
{
    public float previousClickTime;

    public LineRenderer Line = null!;

    public SelectableObjectBehaviour SelectableObject = null!;

    public float DoubleClickTime = 0.1f;

    protected override void Awake()
    {
        SelectableObject.InputDidAppear += OnInputDidAppear;
        SelectableObject.InputDidChange += OnInputDidChange;
        SelectableObject.InputDidDisappear += OnInputDidDisappear;
    }

    protected override void OnDestroy()
    {
        SelectableObject.InputDidAppear -= OnInputDidAppear;
        SelectableObject.InputDidChange -= OnInputDidChange;
        SelectableObject.InputDidDisappear -= OnInputDidDisappear;
    }

    private void OnInputDidAppear(Vector3 p) => PlanSession.Of(Node).Hint?.Show(PlanHintBehaviour.HeldOuterWallHint);

    private void OnInputDidDisappear(Vector3 p) => PlanSession.Of(Node).Hint?.Rest();

    private void OnInputDidChange(Vector3 p)
    {
        var now = Time.GameTime;
        var held = DoubleClickTime > now - previousClickTime;
        previousClickTime = now;
        if (SelectableObject.SelectableArea is not { } area || !area.OverlapPoint(new Vector2(p.X, p.Y)))
        {
            // The press left the wall: it draws a wall now.
            PlanSession.Of(Node).Hint?.Rest();
            return;
        }

        if (!held)
        {
            return;
        }

        SettingWindowsBehaviour.TryOpenSettingsWindow(Line.IsHorizontal() ? Settings.Height : Settings.Width);
        PlanSession.Of(Node).Hint?.Rest();
    }
}
