using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// A press held on an outer wall opens the single-dimension editor for that wall's axis: the
/// length for a horizontal wall, the width for a vertical one. The wall's selectable sends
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

    protected override void Awake() => SelectableObject.InputDidChange += OnInputDidChange;

    protected override void OnDestroy() => SelectableObject.InputDidChange -= OnInputDidChange;

    private void OnInputDidChange(Vector3 p)
    {
        var now = Time.GameTime;
        var held = DoubleClickTime > now - previousClickTime;
        previousClickTime = now;
        if (!held || SelectableObject.SelectableArea is not { } area || !area.OverlapPoint(new Vector2(p.X, p.Y)))
        {
            return;
        }

        SettingWindowsBehaviour.TryOpenSettingsWindow(Line.IsHorizontal() ? Settings.Height : Settings.Width);
    }
}
