using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>Walk mode on or off; window panes show their glass texture while walking.</summary>
public sealed class ThirdPersonViewStateComponent : Behaviour
{
    public bool IsCharacterEnabled;

    public Material? Window;
    public Texture? Glass;
    public Texture? Default;

    /// <summary>Raised with the new state after every <see cref="Toggle"/>; the scene switches walker and orbit with it.</summary>
    public EventHook<bool> ModeChanged { get; } = new();

    protected override void Start() => Toggle(false);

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
