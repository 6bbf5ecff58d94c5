/*
 * Projects the building's mesh vertices through the main camera and requires each to land in the
 * window below the toolbar. The theory does this three times for each model: just after loading,
 * half a second later, and after dragging the orbit to its top position. AssertInView holds the
 * check and names the moment in its message. The window size is set before the scene loads.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

/// <summary>The whole building, roof and terrace included, is in the view below the toolbar, as it opens (turned) and seen from above.</summary>
public sealed class FramingTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The sizes include the smallest and largest plans the model allows, 1.5 x 1.5 and 10 x 12,
    /// where the camera distance is hardest to get right.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2.9f, 1.5f, RoofType.DoubleSided, 2f, 0.5f, TerraceModel.None, 1280, 800)]
    [InlineData(1.5f, 2.9f, 1.5f, RoofType.Flat, 2f, 2f, TerraceModel.A, 1280, 800)]
    [InlineData(10f, 2.5f, 12f, RoofType.DoubleSided, 1f, 1f, TerraceModel.C, 1280, 800)]
    [InlineData(4f, 2.1f, 4f, RoofType.DoubleSided, 1f, 1f, TerraceModel.B, 921, 576)]
    [InlineData(1.5f, 2.9f, 1.5f, RoofType.DoubleSided, 2f, 0.5f, TerraceModel.A, 921, 576)]
    public void EveryPartOfTheBuildingIsInTheViewBelowTheToolbar(float w, float h, float l, RoofType roof, float roofHeight, float overhang, TerraceModel terrace, int width, int height)
    {
        Screen.SetSize(width, height);
        scene.Model(w, h, l, roof, roofHeight, overhang, terrace).Load(frames: 2, firstTurn: true);
        AssertInView("as it opens");

        // Posts, pillars and gables settle a little later; they stay inside too.
        scene.Host.RunSeconds(0.5f);
        AssertInView("settled");

        var orbit = World.Find<RotationBehaviour>()!;
        var input = new InputDriver();
        input.Press(new Vector2(width / 2f, height / 2f));
        // Drags until the orbit reaches its end at 1. The limit of 40 steps keeps a drag that has
        // no effect from looping for ever; the assertion after the release then reports it.
        for (var i = 0; i < 40 && orbit.LerpCoeficient < 1; i++)
        {
            orbit.OnDrag(new Vector2(0, -200));
            input.Frame();
        }

        input.Release().Frame();
        Assert.Equal(1f, orbit.LerpCoeficient);
        AssertInView("seen from above");
    }

    private void AssertInView(string when)
    {
        var camera = Camera.Main!;
        var toolbar = World.FindAll<RectTransform>().Single(r => r.Node.Name == "Toolbar").ScreenRect;
        // Screen Y grows upwards, so the toolbar's lower edge is the top of the free area, which
        // runs from 0 to this value.
        var visibleTop = toolbar.YMin;
        foreach (var renderer in scene.Building.Node.GetComponentsInChildren<MeshRenderer>())
        {
            // A renderer without a mesh adds no points instead of failing.
            foreach (var vertex in renderer.Mesh?.Vertices ?? [])
            {
                var p = camera.WorldToScreenPoint(renderer.Transform.TransformPoint(vertex));
                // Z has to be checked as well: a point behind the camera can still project to X
                // and Y inside the window.
                Assert.True(p.Z > 0 && p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= visibleTop,
                    $"{when}: {renderer.Node.Name} has a point at {p} outside {Screen.Width} x {visibleTop}");
            }
        }
    }
}
