using Norvale.Engine;

namespace Norvale.UI;

/// <summary>Marks a modal panel: while one is enabled the plan's pointer input is frozen.</summary>
public sealed class UIComponent : Behaviour
{
    /// <summary>A modal panel is open. The last enable or disable of any panel wins.</summary>
    public static bool IsActive { get; private set; }

    internal static void ResetStatics() => IsActive = false;

    protected override void OnEnable() => IsActive = true;

    protected override void OnDisable() => IsActive = false;
}
