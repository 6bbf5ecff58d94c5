/*
 * Tests small components that place, size, remove or restyle nodes in the 3D view, using bare
 * nodes in place of the full scene. The tests set a component's fields, run one frame through the
 * host so that it acts, and compare the node's transform, material or destroyed flag. Where the
 * fields must be known when a component is enabled, it is added to a deactivated node, which is
 * activated once they are set.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Helpers;
using Norvale.UI;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class ViewHelperTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The limit is 2.5: a height of 2.1 is too low and 2.6 passes, but a width of 2 removes the
    /// node even at 2.6. Reversed, the building 2.1 high removes it at width 4 and keeps it at
    /// width 2.4.
    /// </summary>
    [Theory]
    [InlineData(false, 2.1f, 4f, true)]
    [InlineData(false, 2.6f, 4f, false)]
    [InlineData(false, 2.6f, 2f, true)]
    [InlineData(true, 2.1f, 4f, true)]
    [InlineData(true, 2.1f, 2.4f, false)]
    public void ADecorationGoesWhenTheBuildingIsTooLowOrReversedTooBig(bool reversed, float height, float width, bool removed)
    {
        CabinApp.Cabin.BuildingDimentions = new Vector3(width, height, 4);
        var node = new Node("Decoration");
        node.SetActive(false);
        var rule = node.AddComponent<DisableIfHightTooBigBehaviour>();
        rule.MinHight = 2.5f;
        rule.Reversed = reversed;
        node.SetActive(true);
        host.Frame();
        Assert.Equal(removed, node.IsDestroyed);
    }

    [Fact]
    public void AScaleConstraintSetsTheGlobalSizeOnlyOnTheAxesGiven()
    {
        var parent = new Node("Parent");
        parent.Transform.LocalScale = new Vector3(2, 1.5f, 4);
        var node = new Node("Post", parent);
        node.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        node.AddComponent<ScaleConstraintBehavior>().ScaleConstraint = new Vector3(0, 3, 0);
        host.Frame();
        // Y is 3 / 1.5 = 2, the global size divided by the parent's scale. A zero in the
        // constraint leaves that axis alone, so 0.5 and 1 stay.
        Near.Equal(new Vector3(0.5f, 2, 1), node.Transform.LocalScale);
    }

    [Fact]
    public void AnOffsetStandsTheNodeOnItsParentsFloorAtTheEndOfItsFirstFrame()
    {
        var node = new Node("Shelf");
        node.Transform.LocalPosition = new Vector3(1, 5, 2);
        node.Transform.LocalScale = new Vector3(2, 0.8f, 4);
        node.AddComponent<OffsetBehaviour>().PositionOffset = new Vector3(1, 0, -0.5f);
        host.Frame();
        // The offset counts in half sizes: x is 1 + 1 × 2 / 2 = 2 and z is 2 − 0.5 × 4 / 2 = 1. Y
        // loses its old 5 and becomes half the node's height, 0.8 / 2.
        Near.Equal(new Vector3(2, 0.4f, 1), node.Transform.LocalPosition);
    }

    [Fact]
    public void TheSliderScaleIsClampedButItsHeightIsNot()
    {
        var target = new Node("Target");
        var scaler = new Node("Scaler").AddComponent<ScaleBehaviour>();
        scaler.ScalerObject = target;
        host.Frame();
        Near.Equal(Vector3.One * 0.65f, target.Transform.LocalScale);
        scaler.ScaleObject(3);
        // A value of 3 stops at the largest scale, 1, yet still takes the target down to −6.
        Near.Equal(Vector3.One, target.Transform.LocalScale);
        Near.Equal(-6, target.Transform.Position.Y);
    }

    [Fact]
    public void ACopyFollowsOverTheGroundAndAShaderSwapLastsWhileEnabled()
    {
        var walker = new Node("Walker");
        walker.Transform.Position = new Vector3(3, 1.7f, -2);
        walker.Transform.EulerAngles = new Vector3(0, 40, 0);
        var marker = new Node("Marker").AddComponent<CopyPlacementBehaviour>();
        marker.ToCopy = walker;
        marker.Offset = new Vector3(9, 0.1f, 9);

        var material = new Material();
        var swapNode = new Node("Swap");
        swapNode.SetActive(false);
        var swap = swapNode.AddComponent<ShaderSwapWhenEnabledBehaviour>();
        swap.Material = material;
        swap.ToSwap = Shader.Glass;
        swapNode.SetActive(true);
        host.Frame();

        // X and z come from the walker and y from the offset, whose two nines have no effect.
        Near.Equal(new Vector3(3, 0.1f, -2), marker.Transform.Position);
        Near.Equal(40, marker.Transform.EulerAngles.Y, 1e-3f);
        Assert.Same(Shader.Glass, material.Shader);
        swapNode.SetActive(false);
        Assert.Same(Shader.Standard, material.Shader);
    }

    [Fact]
    public void APortalsFacesShowWhatTheCameraOnTheOtherSideSees()
    {
        var front = new Node("Front").AddComponent<MeshRenderer>();
        var back = new Node("Back").AddComponent<MeshRenderer>();
        var frontCamera = new Node("Front camera").AddComponent<Camera>();
        var backCamera = new Node("Back camera").AddComponent<Camera>();
        var portal = new Node("Pane").AddComponent<PortalViewBehaviour>();
        (portal.Front, portal.Back, portal.FrontCamera, portal.BackCamera) = (front, back, frontCamera, backCamera);
        host.Frame();
        // The views cross: each face shows the texture that the other side's camera renders into.
        Assert.Same(backCamera.TargetTexture, front.SharedMaterial!.MainTexture);
        Assert.Same(frontCamera.TargetTexture, back.SharedMaterial!.MainTexture);
        Assert.NotSame(frontCamera.TargetTexture, backCamera.TargetTexture);
        Assert.Equal(PortalViewBehaviour.TextureSize, frontCamera.TargetTexture!.Width);
    }
}
