using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>A post that reaches from the floor level up to the roof above it; without a roof above it is taken away.</summary>
public sealed class TopStretchingBehaviour : Behaviour
{
    public const float Delay = 0.1f;

    public LayerMask RoofLayer;

    /// <summary>The global x and z sizes the post keeps.</summary>
    public Vector3 InitialScale = Vector3.One;

    /// <summary>The measured height.</summary>
    public float GlobalScale;

    protected override void Start() => Routiner.InvokeDelayed(Stretch, Delay);

    private void Stretch()
    {
        if (!Node.IsAlive())
        {
            return;
        }

        var p = Transform.Position;
        if (!Physics3D.Raycast(new Vector3(p.X, 0, p.Z), Transform.Up, out var hit, float.PositiveInfinity, RoofLayer))
        {
            Destroy(Node);
            return;
        }

        Node.SetGlobalScale(Vector3.One);
        Node.SetGlobalScale(new Vector3(InitialScale.X, hit.Distance, InitialScale.Z));
        GlobalScale = hit.Distance;
        Transform.Position = new Vector3(p.X, Transform.LossyScale.Y * 0.5f, p.Z);
    }
}
