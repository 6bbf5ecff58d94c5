using Norvale.Engine;

namespace Norvale.UI;

/// <summary>A tap on its control switches the nodes on (a toolbar button opening its panel).</summary>
public sealed class OpenOnTapBehaviour : Behaviour
{
    public Node[] toActivate = [];

    public void Tapped()
    {
        foreach (var node in toActivate)
        {
            if (node.IsAlive())
            {
                node.SetActive(true);
            }
        }
    }
}
