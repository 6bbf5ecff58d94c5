using System.Numerics;
using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.VolumetricView.Terraces;

/// <summary>A bracket on top of the pillar of its alignment, turned along the beam and never stretched by the pillar.</summary>
public sealed class PillarToppingBehaviour : Behaviour
{
    public const float SettleDelay = 0.2f;

    /// <summary>How far below the pillar's top the topping's centre sits.</summary>
    public const float BelowTop = 0.5f;

    private PillarComponent? pillar;

    public EdgeAllignment Allignment;

    protected override void Start()
    {
        foreach (var candidate in World.FindAll<PillarComponent>())
        {
            if (candidate.Allignment == Allignment)
            {
                pillar = candidate;
                break;
            }
        }

        if (pillar is null)
        {
            return;
        }

        Transform.Position = pillar.Transform.Position;
        Node.SetParent(pillar.Node, worldPositionStays: true);
        var turn = Allignment switch
        {
            EdgeAllignment.Back or EdgeAllignment.Center => 90f,
            EdgeAllignment.Front => 270f,
            var other => throw new ArgumentOutOfRangeException(nameof(Allignment), other, "A topping sits on a front, back or centre pillar."),
        };
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = euler with { Y = turn };
        Routiner.InvokeDelayed(Settle, SettleDelay);
    }

    protected override void Update()
    {
        if (pillar is not null)
        {
            Node.SetGlobalScale(Vector3.One);
        }
    }

    private void Settle()
    {
        if (!pillar.IsAlive() || !Node.IsAlive())
        {
            return;
        }

        // Heights in the building's frame, the world's while the scene starts: a remembered orbit
        // may have turned the building by now.
        var y = pillar!.Transform.LossyScale.Y - BelowTop;
        if (pillar.Node.GetComponentInParent<ResizableBuildingBehaviour>()?.Transform is { } building)
        {
            var local = building.InverseTransformPoint(Transform.Position);
            Transform.Position = building.TransformPoint(local with { Y = y });
        }
        else
        {
            Transform.Position = Transform.Position with { Y = y };
        }
    }
}
