/*
 * Checks how LineMesher turns a LineRenderer's points into a band, a list of left and right edge
 * points. Each test builds a line, has the mesher fill the shared list for a given eye, forward
 * direction and projection, then measures the pairs. They cover width, corners, closed loops,
 * lines too short to draw and the turn towards a perspective eye.
 */
using System.Numerics;
using Norvale.Desktop.Rendering;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Cabin.Desktop.Tests.Rendering;

public sealed class LineMesherTests : IDisposable
{
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private readonly HeadlessHost host = new(withDataFolder: false);
    /// <summary>
    /// Reused by successive Build calls, which replace its contents rather than add to them.
    /// </summary>
    private readonly List<LineMesher.BandPoint> band = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ABandSpreadsAcrossTheLineByTheWidthBlendedAlongItsLength()
    {
        var line = Line(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0));
        line.StartWidth = 0.2f;
        line.EndWidth = 1.0f;

        LineMesher.Build(line, new Vector3(0, 0, -10), Forward, orthographic: true, band);

        // The middle point is 2 along a length of 4, so its width is halfway: 0.2 + 0.5 × 0.8 =
        // 0.6.
        Assert.Equal([0.2f, 0.6f, 1.0f], band.Select(p => MathF.Round(Vector3.Distance(p.Left, p.Right), 4)));
        Assert.All(band, p => Assert.Equal(0f, p.Left.X - p.Right.X, 5));
        // Opposite Y values keep the band centred on the line, which runs along y = 0.
        Assert.All(band, p => Assert.Equal(0f, p.Left.Y + p.Right.Y, 5));
    }

    [Fact]
    public void ACornerKeepsTheBandAcrossBothSegments()
    {
        var line = Line(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0));
        line.StartWidth = line.EndWidth = 0.5f;

        LineMesher.Build(line, new Vector3(0, 0, -10), Forward, orthographic: true, band);

        var corner = band[1];
        // The segments run along +X and +Y, so the corner's mean direction is (1, 1, 0) and the
        // band must lie at right angles to it.
        var across = Vector3.Normalize(corner.Left - corner.Right);
        // Halfway between the two segments' directions, and in the view plane.
        Assert.Equal(0f, Vector3.Dot(across, Vector3.Normalize(new Vector3(1, 1, 0))), 4);
        Assert.Equal(0f, across.Z, 5);
    }

    [Fact]
    public void ALoopClosesBackToItsFirstPointAndShortLinesGiveNothing()
    {
        var loop = Line(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0));
        loop.Loop = true;
        LineMesher.Build(loop, new Vector3(0, 0, -10), Forward, orthographic: true, band);
        // Three points give four pairs, as the first is repeated to close the loop.
        Assert.Equal(4, band.Count);
        Assert.Equal(band[0].Left, band[3].Left);

        var single = Line(Vector3.Zero);
        LineMesher.Build(single, new Vector3(0, 0, -10), Forward, orthographic: true, band);
        // One point has no direction to spread across, and the loop's four pairs must be gone too.
        Assert.Empty(band);
    }

    [Fact]
    public void APerspectiveCameraSeesTheBandFaceOn()
    {
        var line = Line(new Vector3(-1, 0, 5), new Vector3(1, 0, 5));
        var eye = new Vector3(0, 3, 0);

        LineMesher.Build(line, eye, Forward, orthographic: false, band);

        foreach (var p in band)
        {
            var middle = (p.Left + p.Right) / 2;
            // The band must be square to the sight line from the eye to each point, not to
            // Forward. At the first point that line is (-1, -3, 5), so a band spread along Y alone
            // would fail.
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(p.Left - p.Right), Vector3.Normalize(middle - eye)), 4);
        }
    }

    private static LineRenderer Line(params Vector3[] points)
    {
        var line = new Node("Line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }
}
