using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>A button that opens a scene can be pressed only while that scene is registered.</summary>
public sealed class SceneButtonAvailabilityBehaviour : Behaviour
{
    public int BuildIndex;

    protected override void OnEnable()
    {
        if (Node.GetComponent<Button>() is { } button)
        {
            button.Interactable = Runtime.Current.Scenes.IsRegistered(BuildIndex);
        }
    }
}
