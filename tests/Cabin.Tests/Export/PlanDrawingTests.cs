/*
 * Builds small scenes by hand in a CabinTestHost, has PlanDrawing.Capture collect what the render
 * registry holds, and checks the result. The first test takes the drawing on through
 * PlanExporter.Render, looks up single PNG pixels with the layout that the render hands back, then
 * renders the same drawing again as a PDF. The second test stops at the captured drawing and tells
 * by its count and bounds which items got in.
 */
using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Export;
using Norvale.Vocabulary;

namespace Norvale.Cabin.Tests.Export;

/// <summary>
/// Whatever a plan draws comes out on paper, whoever added it: a line, a filled shape, a
/// textured sprite, a mesh and a world label made here, outside any plan template, land in the
/// PNG where the layout puts their world points, in their colours; editing marks stay off.
/// </summary>
public sealed class PlanDrawingTests
{
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Green = new(0.1f, 0.7f, 0.2f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f);

    [Fact]
    public void EveryKindOfRendererIsDrawnWhereItStandsAndEditingMarksAreLeftOff()
    {
        using var host = new CabinTestHost();
        var camera = new Node("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        var root = new Node("Things");
        PlanShapes.LocalLine(root, "Line", 0.1f, Color.Black, 5, new Vector3(-1, 0, 0), new Vector3(1, 0, 0));
        PlanShapes.Rectangle(root, "Rug", new Vector2(0, -1), new Vector2(1, 0.5f), Green, 1);
        var picture = new Texture2D(2, 2) { Name = "Stool" };
        picture.Fill(Red);
        picture.Apply();
        var sprite = new Node("Stool", root).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(picture, 2f);
        sprite.Transform.LocalPosition = new Vector3(0, 1, 0);
        var meshNode = new Node("Table", root);
        var mesh = new Mesh();
        // The triangle's right corner at x = 2 sets the drawing's right edge. The colour sample at
        // (1.5, 0.8) lies inside it: 0.3 above the base the triangle still spans x from 1.15 to
        // 1.85.
        mesh.SetVertices([new Vector3(1, 0.5f, 0), new Vector3(2, 0.5f, 0), new Vector3(1.5f, 1.5f, 0)]);
        mesh.SetTriangles([0, 1, 2]);
        meshNode.AddComponent<MeshFilter>().Mesh = mesh;
        meshNode.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Blue };
        var label = new Node("Name", root).AddComponent<TextLabel>();
        label.Text = "Bench";
        label.Transform.LocalPosition = new Vector3(0, 2, 0);
        // Centred at x = -1.5 and 0.5 wide, this reaches x = -1.75, so capturing it would change
        // the minimum checked below as well as the count.
        PlanShapes.Rectangle(root, "Selected", new Vector2(-1.5f, 1), new Vector2(0.5f, 0.5f), Red, PlanDrawOrder.SelectionSortingOrder);
        // The handle has the same sorting order as the rug, so order can't tell the two apart;
        // what differs is the layer set on its parent node.
        var gizmo = new Node("Gizmo") { Layer = PlanLayers.GizmosLayer };
        PlanShapes.Rectangle(gizmo, "Handle", new Vector2(-1.5f, -1), new Vector2(0.5f, 0.5f), Red, 1);

        var drawing = PlanDrawing.Capture(host.Runtime.Service<RenderRegistry>(), PlanFonts.Shared);
        // The line, the rug, the sprite, the mesh and the label; the selection and the handle
        // would make it seven.
        Assert.Equal(5, drawing.Count);
        Assert.Equal(-1.05f, drawing.Min.X, 2); // the line, half its width past its end
        Assert.Equal(2f, drawing.Max.X, 2);
        // The rug's bottom edge: its centre at -1 less half its height of 0.5.
        Assert.Equal(-1.25f, drawing.Min.Y, 2);

        var request = new PlanExportRequest(ExportFormat.Png, PaperSize.A4, PageOrientation.Landscape, 50, "unused.png");
        var png = Texture2D.FromPng(PlanExporter.Render(drawing, PlanFonts.Shared, new CurrentCabin(), request, DateTime.Today, out var layout));
        // Reads the pixel under a world point: the layout gives page millimetres, 25.4 of which
        // make an inch of dots. The page counts y down from the top and the texture counts rows up
        // from the bottom, so y is turned over.
        Color At(Vector2 world)
        {
            var mm = layout.ToPage(world);
            var dots = PlanExporter.DotsPerInch / 25.4f;
            return png.GetPixel((int)(mm.X * dots), png.Height - 1 - (int)(mm.Y * dots));
        }

        Assert.Equal(50, layout.Scale);
        // The last two points are the centres of the selection and the handle, where bare white
        // paper shows that neither was drawn.
        foreach (var (world, colour) in new[] { (new Vector2(0, 1), Red), (new Vector2(0, -1), Green), (new Vector2(1.5f, 0.8f), Blue), (new Vector2(0.5f, 0), Color.Black), (new Vector2(-1.5f, 1), Color.White), (new Vector2(-1.5f, -1), Color.White) })
        {
            var c = At(world);
            Assert.True(MathF.Abs(c.R - colour.R) < 0.08f && MathF.Abs(c.G - colour.G) < 0.08f && MathF.Abs(c.B - colour.B) < 0.08f, $"{world} is {c}, not {colour}");
        }

        // The label's letters: some ink around its point, none an em away from it.
        var ink = 0;
        // About 60 samples, 0.01 m or 0.2 mm of paper apart at 1:50. Requiring 8 dark ones proves
        // there is writing, and the limit of 50 rejects a solid bar.
        for (var dx = -0.3f; dx <= 0.3f; dx += 0.01f)
        {
            ink += At(new Vector2(dx, 2)).R < 0.5f ? 1 : 0;
        }

        Assert.InRange(ink, 8, 50);

        // The PDF takes the textured sprite as an embedded picture.
        var pdf = PlanExporter.Render(drawing, PlanFonts.Shared, new CurrentCabin(), request with { Format = ExportFormat.Pdf }, DateTime.Today, out _);
        Assert.StartsWith("%PDF-", System.Text.Encoding.ASCII.GetString(pdf, 0, 5), StringComparison.Ordinal);
        // Latin-1 turns each byte into one character, so the binary file can be searched as a
        // string.
        Assert.Contains("/Subtype/Image", System.Text.Encoding.Latin1.GetString(pdf), StringComparison.Ordinal);
    }

    [Fact]
    public void ArtDrawnAboveTheEditingMarksGoesOnPaperUnlessPaperNamesIt()
    {
        using var host = new CabinTestHost();
        new Node("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Orthographic = true;
        var root = new Node("Things");
        // This sorts above the comment highlight, so a Capture that dropped everything from some
        // editing order upward would lose it and the count would be 0.
        PlanShapes.Rectangle(root, "Stamp", Vector2.Zero, Vector2.One, Green, PlanDrawOrder.CommentHighlightSortingOrder + 4);
        PlanShapes.Rectangle(root, "Invalid", Vector2.Zero, Vector2.One, Red, PlanDrawOrder.InvalidSortingOrder);
        PlanShapes.LocalLine(root, "Preview", 0.1f, Red, PlanDrawOrder.SelectionSortingOrder, new Vector3(-1, 0, 0), new Vector3(1, 0, 0));
        CommentMarkerArt.Draw(new Node("Comment"), PlanDrawOrder.CommentSortingOrder);

        var drawing = PlanDrawing.Capture(host.Runtime.Service<RenderRegistry>(), PlanFonts.Shared);
        Assert.Equal(1, drawing.Count);
        Assert.Equal(new Vector2(-0.5f), drawing.Min); // the stamp, not the longer preview line
    }
}
