using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>
/// The opening of a door or window: while the camera looks through it, the walls around it
/// draw with the opening left out; while the wall itself stands between the camera and the
/// opening, they draw whole. Refreshed while the user moves the view, and once at load.
/// </summary>
public sealed class EmptyDoorwayBehaviour : Behaviour
{
    /// <summary>The state is refreshed without input for this long after the scene loads.</summary>
    public const float LoadRefreshTime = 0.1f;

    /// <summary>A wall hit closer than this to the opening is the opening's own edge, not a blocker.</summary>
    public const float EdgeTolerance = 0.1f;

    private Renderer[]? wallRenderers;
    private readonly RaycastHit[] results = new RaycastHit[5];
    private BoxCollider[] colliders = [];
    private Material? previous;

    public Material? DefaultMaterial;
    public Material? MaskedMaterial;
    public LayerMask Layers;
    public Node? SelfWall;
    public BoxCollider? Bounds;

    public bool debug;

    /// <summary>True while the opening is shown as a hole.</summary>
    public bool Active { get; private set; }

    /// <summary>The walls collected around the opening; none until collected.</summary>
    public IReadOnlyList<Renderer> WallRenderers => wallRenderers ?? [];

    // Past the load's refresh, only input (the view turning) can change what blocks the opening.
    protected override bool HasFixedStepWork =>
        SelfWall is not null && (UserInput.AnyKeyOrButtonHeld || UserInput.TouchCount > 0 || Time.TimeSinceLevelLoad <= LoadRefreshTime + Time.FixedDeltaTime);

    protected override void FixedUpdate()
    {
        if (SelfWall is null || (!UserInput.AnyKeyOrButtonHeld && UserInput.TouchCount == 0 && Time.TimeSinceLevelLoad > LoadRefreshTime))
        {
            return;
        }

        if (wallRenderers is null)
        {
            Collect();
            return;
        }

        var blocked = IsRaycastInterrupted();
        var material = blocked ? DefaultMaterial : MaskedMaterial;
        Active = !blocked;
        if (material is not null && !ReferenceEquals(material, previous))
        {
            foreach (var renderer in wallRenderers)
            {
                renderer.SharedMaterial = material;
            }

            previous = material;
        }
    }

    /// <summary>Collects the walls around the opening now, unless that was done (the model export asks before the view's first refresh may have run).</summary>
    public void CollectWalls()
    {
        if (wallRenderers is null && SelfWall is not null)
        {
            Collect();
        }
    }

    private void Collect()
    {
        var walls = new List<BoxCollider>();
        var renderers = new List<Renderer>();
        if (Bounds is not null && SelfWall is not null)
        {
            var box = Bounds.Transform;
            var half = Vector3.Abs(Vector3.TransformNormal(Bounds.Size / 2f, box.LocalToWorldMatrix));
            var selfHorizontal = SelfWall.IsHorizontalWall();
            foreach (var c in Physics3D.OverlapBox(box.TransformPoint(Bounds.Center), RotatedHalf(half), Transform.Rotation, Layers))
            {
                if (c.Node.IsHorizontalWall() != selfHorizontal || c.Node.GetComponent<MeshRenderer>() is not { } renderer)
                {
                    continue;
                }

                walls.Add(c);
                if (!renderers.Contains(renderer))
                {
                    renderers.Add(renderer);
                }
            }
        }

        wallRenderers = renderers.ToArray();
        colliders = walls.ToArray();
        if (wallRenderers.Length > 0 && wallRenderers[0].SharedMaterial is { } current)
        {
            var masked = new Material(MaskedMaterial ?? new Material(Shader.Masked)) { Name = current.Name + " (Opening)" };
            masked.MainTexture = current.MainTexture;
            masked.Color = current.Color;
            masked.MainTextureOffset = current.MainTextureOffset;
            masked.MainTextureScale = current.MainTextureScale;
            MaskedMaterial = masked;
            DefaultMaterial = current;
        }
    }

    // The query box turns with this node; its world half extents are brought back into that frame.
    private Vector3 RotatedHalf(Vector3 worldHalf) =>
        Vector3.Abs(Vector3.Transform(worldHalf, Quaternion.Inverse(Transform.Rotation)));

    /// <summary>Whether one of the collected walls stands between the opening and the main camera.</summary>
    public bool IsRaycastInterrupted()
    {
        Array.Clear(results);
        var camera = Camera.Main;
        if (camera is null)
        {
            return false;
        }

        var origin = Transform.Position;
        var toCamera = camera.Transform.Position - origin;
        var count = Physics3D.RaycastNonAlloc(new Ray(origin, toCamera), results, toCamera.Length(), Layers);
        for (var i = 0; i < count; i++)
        {
            if (Array.IndexOf(colliders, results[i].Collider) >= 0 && Vector3.Distance(results[i].Point, origin) > EdgeTolerance)
            {
                return true;
            }
        }

        return false;
    }
}
