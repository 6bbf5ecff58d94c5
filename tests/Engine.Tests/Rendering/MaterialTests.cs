/*
 * Covers who owns a material or mesh, and how colours are parsed and converted. Reading a
 * renderer's Material, or a filter's Mesh, makes a private copy on the first read and keeps it,
 * while the Shared properties hand out the common object, so an edit there reaches every user. The
 * colour tests need no scene and check hex text, blending and bytes.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void MaterialGivesAPrivateCopyOnceWhileSharedMaterialChangesEveryUser()
    {
        var timber = new Material { Name = "Timber", MainTextureScale = new Vector2(2, 1) };
        var wallA = new Node("a").AddComponent<MeshRenderer>();
        var wallB = new Node("b").AddComponent<MeshRenderer>();
        wallA.SharedMaterial = timber;
        wallB.SharedMaterial = timber;

        // This read has a side effect: it copies timber and puts the copy in the renderer's slot,
        // which is why SharedMaterial also returns the copy afterwards.
        var own = wallA.Material;
        Assert.NotSame(timber, own);
        Assert.Same(own, wallA.Material);
        Assert.Same(own, wallA.SharedMaterial);
        Assert.Equal("Timber (Instance)", own.Name);
        Assert.Equal(new Vector2(2, 1), own.MainTextureScale);

        // The copy took over the scale of 2, 1 and is independent from then on, so wall b and
        // timber keep theirs.
        own.MainTextureScale = new Vector2(4, 1);
        Assert.Equal(new Vector2(2, 1), timber.MainTextureScale);
        Assert.Same(timber, wallB.SharedMaterial);

        // Wall b has not read Material yet, so this still writes to timber itself. Wall a no
        // longer uses timber and does not see the offset.
        wallB.SharedMaterial!.MainTextureOffset = new Vector2(1, 1.1f);
        Assert.Equal(new Vector2(1, 1.1f), timber.MainTextureOffset);
        Assert.Equal(Vector2.Zero, own.MainTextureOffset);

        // A material handed over through Material is kept as the renderer's own.
        var given = new Material(timber);
        // Assigning through Material marks the object as already private, so the next read returns
        // it without a copy.
        wallB.Material = given;
        Assert.Same(given, wallB.Material);

        // Assigning a shared one again makes the next read copy it.
        wallB.SharedMaterial = timber;
        Assert.NotSame(timber, wallB.Material);
    }

    [Fact]
    public void ShaderSwapOnASharedMaterialChangesHowEveryUserDraws()
    {
        var window = new Material(Shader.Standard);
        var panes = new[] { new Node("p1").AddComponent<MeshRenderer>(), new Node("p2").AddComponent<MeshRenderer>() };
        foreach (var pane in panes)
        {
            pane.SharedMaterial = window;
        }

        // Kind and Shader are two views of one setting: setting the shader changes the kind, and
        // setting the kind below selects the matching shader. Both panes follow because they hold
        // the same material.
        window.Shader = Shader.Glass;
        Assert.All(panes, p => Assert.Equal(MaterialKind.Glass, p.SharedMaterial!.Kind));
        window.Kind = MaterialKind.Masked;
        Assert.Same(Shader.Masked, window.Shader);
        Assert.Same(Shader.Mask, Shader.Find("Mask"));
        // An unknown name gives null and does not throw, so callers have to check.
        Assert.Null(Shader.Find("Nope"));
    }

    [Fact]
    public void RendererWithoutMaterialGetsANewWhiteOne()
    {
        var line = new Node("line").AddComponent<LineRenderer>();
        Assert.Null(line.SharedMaterial);
        // Reading SharedMaterial leaves an empty slot empty, but reading Material fills it, so the
        // same new material shows up in SharedMaterial afterwards.
        var material = line.Material;
        Assert.Equal(Color.White, material.Color);
        Assert.Same(material, line.SharedMaterial);
    }

    [Fact]
    public void MaterialsListMakesEachEntryPrivate()
    {
        var a = new Material { Name = "A" };
        var b = new Material { Name = "B" };
        var renderer = new Node("r").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [a, b];

        // One read copies every entry of the list. The second read below must return equal entries
        // and not another set of copies.
        var own = renderer.Materials;
        Assert.Equal(["A (Instance)", "B (Instance)"], own.Select(m => m.Name));
        Assert.Equal(own, renderer.Materials);
        Assert.Same(own[0], renderer.SharedMaterial);
    }

    [Fact]
    public void MeshFilterCopiesASharedMeshOnFirstRead()
    {
        var box = new Mesh { Name = "box", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        var node = new Node("wall");
        var filter = node.AddComponent<MeshFilter>();
        var renderer = node.AddComponent<MeshRenderer>();
        filter.SharedMesh = box;
        // The renderer has no mesh of its own here; it finds the one on the filter of the same
        // node.
        Assert.Same(box, renderer.Mesh);

        // The copy replaces box in the filter, so the renderer draws it from now on, and the edit
        // below does not touch box.
        var own = filter.Mesh;
        Assert.NotSame(box, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, renderer.Mesh);
        own.Vertices = [Vector3.One, Vector3.UnitX, Vector3.UnitY];
        Assert.Equal(Vector3.Zero, box.Vertices[0]);
    }

    /// <summary>
    /// The leading # is optional, letter case does not matter and blanks around the text are
    /// ignored. Six digits leave alpha at 1, eight set it: 80 is 128, and 128 / 255 ≈ 0.50196.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("ff800080", 1f, 0.50196f, 0f, 0.50196f)]
    [InlineData("  #000000FF ", 0f, 0f, 0f, 1f)]
    public void HexColoursParse(string text, float r, float g, float b, float a)
    {
        var c = Color.FromHex(text);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// Only six or eight hex digits are accepted, so three or seven digits fail, as does a letter
    /// past F. TryParseHex answers false where FromHex throws, and null counts as bad text in both.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    public void BadHexColoursAreRefused(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(text!));
    }

    [Fact]
    public void ColoursBlendClampAndRoundTripThroughBytes()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.White, Color.Clear, 0.5f));
        // The blend position is limited to 1, so 3 gives the end colour and does not run past it.
        Assert.Equal(Color.Clear, Color.Lerp(Color.White, Color.Clear, 3f));
        // Channels are clamped before scaling: 1.7 becomes 255 and -0.2 becomes 0. The 0.5 gives
        // 127.5, which rounds up to 128, and alpha defaults to 1.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.7f, -0.2f, 0.5f).ToBytes());
        Assert.Equal("#FF0080FF", new Color(1f, 0f, 0.5f).ToHex());
        Assert.Equal(Color.FromBytes(12, 34, 56, 78), Color.FromHex(Color.FromBytes(12, 34, 56, 78).ToHex()));
    }
}
