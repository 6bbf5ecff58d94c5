using System.Numerics;
using Norvale.Entities;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

/// <summary>The roof's shadow on the walls under its overhang, worked out by hand against the geometry.</summary>
public sealed class OverhangShadeTests
{
    private const float Elevation = 40f;

    // Width, wall height, length.
    private static readonly Vector3 Size = new(4f, 2.4f, 6f);

    /// <summary>The direction to a sun <paramref name="elevation"/>° up, <paramref name="offWall"/>° round from straight out of the wall of <paramref name="normal"/>.</summary>
    private static Vector3 SunOff(Vector3 normal, float offWall, float elevation = Elevation)
    {
        var along = new Vector3(-normal.Z, 0, normal.X);
        float el = Rad(elevation), az = Rad(offWall);
        return (MathF.Cos(el) * ((MathF.Cos(az) * normal) + (MathF.Sin(az) * along))) + (MathF.Sin(el) * Vector3.UnitY);
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>A level slab over the walls, reaching <paramref name="reach"/> beyond each of them.</summary>
    private static RoofSlab[] LevelRoof(float reach) =>
        [new RoofSlab(new Vector3(Size.X + (2 * reach), 0.2f, Size.Z + (2 * reach)), 0f, new Vector3(0, Size.Y + 0.1f, 0), 0f)];

    private static CurrentCabin Cabin(RoofType roof, float overhang)
    {
        var cabin = new CurrentCabin();
        cabin.BuildingDimentions = Size;
        cabin.RoofType = roof;
        cabin.RoofHeight = 1.2f;
        cabin.RoofOverhang = overhang;
        return cabin;
    }

    /// <summary>How tall the shadow is on the wall of <paramref name="normal"/> at <paramref name="across"/> along it: from the top of its pieces there down to their foot.</summary>
    private static float DepthAt(List<OverhangShade.Piece> pieces, Vector3 normal, float across)
    {
        var along = new Vector3(-normal.Z, 0, normal.X);
        float top = float.MinValue, foot = float.MaxValue;
        foreach (var piece in pieces.Where(p => p.Normal == normal))
        {
            var c = piece.Corners;
            for (var i = 0; i < c.Length; i++)
            {
                float ua = Vector3.Dot(c[i], along), ub = Vector3.Dot(c[(i + 1) % c.Length], along);
                if ((ua - across) * (ub - across) > 0 || ua == ub)
                {
                    continue;
                }

                var y = c[i].Y + ((c[(i + 1) % c.Length].Y - c[i].Y) * (across - ua) / (ub - ua));
                top = MathF.Max(top, y);
                foot = MathF.Min(foot, y);
            }
        }

        return top == float.MinValue ? 0f : top - foot;
    }

    public static TheoryData<string, float> LevelRoofCases => new()
    {
        { "straight on", 0f },
        { "from the side", 30f },
        { "nearly along the wall", 75f },
    };

    [Theory]
    [MemberData(nameof(LevelRoofCases))]
    public void UnderALevelOverhangTheShadowIsTheReachTimesTheSunsSlopeAgainstTheWall(string _, float offWall)
    {
        var toSun = SunOff(Vector3.UnitX, offWall);
        var pieces = OverhangShade.Of(LevelRoof(0.5f), Size, toSun);

        // Out of the +x wall the sun is offWall° round; out of the +z wall, 90° − offWall.
        Near.Equal(0.5f * MathF.Tan(Rad(Elevation)) / MathF.Cos(Rad(offWall)), DepthAt(pieces, Vector3.UnitX, 0f), 1e-3f);
        Near.Equal(offWall == 0 ? 0f : 0.5f * MathF.Tan(Rad(Elevation)) / MathF.Cos(Rad(90f - offWall)), DepthAt(pieces, Vector3.UnitZ, 0f), 1e-3f);

        // Walls turned away get none, and every piece lies on its wall, under the roof, over the ground.
        Assert.DoesNotContain(pieces, p => p.Normal == -Vector3.UnitX || p.Normal == -Vector3.UnitZ);
        foreach (var piece in pieces)
        {
            var half = piece.Normal.X != 0 ? Size.X / 2f : Size.Z / 2f;
            Assert.All(piece.Corners, c =>
            {
                Near.Equal(half, Vector3.Dot(c, piece.Normal), 1e-4f);
                Assert.InRange(c.Y, -1e-4f, Size.Y + 1e-4f);
            });
        }
    }

    [Fact]
    public void TheDoubleSidedRoofsGableOverhangShadesTheBackWallUnderBothSlopes()
    {
        var back = -Vector3.UnitZ;
        var slabs = RoofSlabLayout.Of(Cabin(RoofType.DoubleSided, 0.5f));
        var pieces = OverhangShade.Of(slabs, Size, SunOff(back, 0f));

        // Straight on, the gable's shadow is as tall as the overhang times the sun's slope, on either slope.
        var expected = 0.5f * MathF.Tan(Rad(Elevation));
        Near.Equal(expected, DepthAt(pieces, back, Size.X / 4f), 1e-3f);
        Near.Equal(expected, DepthAt(pieces, back, -Size.X / 4f), 1e-3f);

        // Nothing above the roof line: at the ridge the top is the slopes' meeting point, not beyond it.
        var ridge = pieces.SelectMany(p => p.Corners).Max(c => c.Y);
        Assert.InRange(ridge, Size.Y, Size.Y + 1.2f + 1e-3f);
        Assert.All(pieces, p => Assert.Equal(back, p.Normal));
    }

    [Fact]
    public void TheSingleSlopeRoofShadesItsHighWallByTheReachLessTheRoofsOwnRise()
    {
        var high = -Vector3.UnitX;
        var cabin = Cabin(RoofType.Flat, 0.5f);
        var slab = RoofSlabLayout.Flat(cabin);
        var pieces = OverhangShade.Of([slab], Size, SunOff(high, 0f));

        // The underside's outer edge stands out the overhang plus the slab's half thickness along its tilt, and higher by the slope over that.
        var slope = Rad(RoofSlabLayout.SlopeDegrees(cabin.RoofHeight, Size.X));
        var reach = 0.5f + (cabin.RoofThickness / 2f * MathF.Sin(slope));
        Near.Equal(reach * (MathF.Tan(Rad(Elevation)) - MathF.Tan(slope)), DepthAt(pieces, high, 0f), 1e-3f);
    }

    public static TheoryData<string, RoofSlab[], Vector3> NoShadowCases => new()
    {
        { "no overhang", LevelRoof(0f), SunOff(Vector3.UnitX, 30f) },
        { "double-sided with no gable overhang, sun on the gable", RoofSlabLayout.Of(Cabin(RoofType.DoubleSided, 0f)), SunOff(-Vector3.UnitZ, 0f) },
        { "sun below the horizon", LevelRoof(0.5f), SunOff(Vector3.UnitX, 0f, -10f) },
        { "sun straight overhead", LevelRoof(0.5f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(NoShadowCases))]
    public void NoShadowFallsWhereNothingReachesOutOrTheSunIsNotOnAWall(string _, RoofSlab[] slabs, Vector3 toSun)
    {
        Assert.Empty(OverhangShade.Of(slabs, Size, toSun));
    }
}
