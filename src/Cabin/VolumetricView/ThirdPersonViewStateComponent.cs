using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.VolumetricView;

/// <summary>Walk mode on or off; window panes show their glass texture while walking.</summary>
public sealed class ThirdPersonViewStateComponent : Behaviour
{
    public bool IsCharacterEnabled;

    public Material? Window;
    public Texture? Glass;
    public Texture? Default;

    /// <summary>The walk-mode toggle; Escape switches it off, as leaving a mode does on the desktop.</summary>
    public Toggle? ModeToggle;

    /// <summary>Raised with the new state after every <see cref="Toggle"/>; the scene switches walker and orbit with it.</summary>
    public EventHook<bool> ModeChanged { get; } = new();

    protected override void Start() => Toggle(false);

    protected override void Update()
    {
        if (IsCharacterEnabled && ModeToggle is not null && UserInput.KeyWentDown(Key.Escape))
        {
            ModeToggle.IsOn = false;
        }
    }

    public void Toggle(bool isOn)
    {
        IsCharacterEnabled = isOn;
        if (Window is not null)
        {
            Window.MainTexture = isOn ? Glass : Default;
        }

        ModeChanged.Invoke(isOn);
    }
}
