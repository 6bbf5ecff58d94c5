/*
 * Pins down how a project is saved and read back: the exact bytes written, what the reader
 * forgives, what makes it reject a file, and which names are turned away.
 * CabinSerializer.Serialize takes the file name from the model's ProjectName, whereas Deserialize
 * takes it from the static SavedProjectsManager.CurrentProject, which Open sets first. Deserialize
 * fills the model it is given and reports Loaded, NoFile, Refused or Failed. The tests work in the
 * data folder of a CabinTestHost, and several capture the log, because whether a message appears
 * is part of the behaviour.
 */
using System.Numerics;
using System.Text;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.UI;

public sealed class ProjectFileTests : IDisposable
{
    /// <summary>
    /// Floats are written with the digits of the double they widen to, so 2.1f appears as
    /// 2.0999999046325684, whole numbers keep a ".0", and enums are plain integers. CorruptFiles
    /// cuts this text after 120 characters to get a truncated document.
    /// </summary>
    private const string EmptyProject =
        "{\"ProjectName\":\"project name\",\"HolderEmail\":\"\",\"HolderPhone\":\"\",\"BuildingDimentions\":{\"x\":4.0,\"y\":2.0999999046325684,\"z\":4.0},"
        + "\"WallThickness\":0.4399999976158142,\"FloorThickness\":0.20000000298023224,\"RoofType\":1,\"RoofThickness\":0.11999999731779099,"
        + "\"RoofHeight\":1.0,\"RoofOverhang\":1.0,\"TerraceSettings\":{\"ActiveState\":0,\"Model\":0},\"InnerWallsPositions\":[],\"WallObjects\":[],"
        + "\"Comments\":[],\"PhotoAddreses\":[]}";

    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    private static CurrentCabin NewProject(string name)
    {
        var cabin = new CurrentCabin { RoofHeight = 1f, RoofOverhang = 1f };
        cabin.Clear();
        // The name is set after Clear, so whatever Clear does to it cannot last.
        cabin.ProjectName = name;
        return cabin;
    }

    private string FileOf(string name) => Path.Combine(host.DataPath, name + "_data.json");

    /// <summary>
    /// Reads the file that belongs to name, whatever ProjectName the model passed in carries; the
    /// tests for broken and missing files rely on the two being different.
    /// </summary>
    private static ProjectReadResult Open(string name, CurrentCabin into)
    {
        SavedProjectsManager.CurrentProject = name;
        return CabinSerializer.Deserialize(into);
    }

    [Fact]
    public void NewProjectIsWrittenByteForByteAsCompactJsonWithoutBom()
    {
        var cabin = NewProject("project name");

        Assert.True(CabinSerializer.Serialize(cabin));

        // DataPath is a format string whose {0} takes the project name, not the path of a folder.
        Assert.Equal(host.DataPath + "/{0}_data.json", CabinSerializer.DataPath);
        // Comparing bytes instead of text also catches a byte-order mark, which reading the file
        // as text would swallow.
        Assert.Equal(Encoding.UTF8.GetBytes(EmptyProject), File.ReadAllBytes(FileOf("project name")));
        Assert.Single(Directory.GetFiles(host.DataPath));
    }

    // The file of FullProject, member for member; {door}, {bed}, {marker} are the entries' instance ids.
    private const string FullProjectFile =
        """
        {"ProjectName":"Mökki Järvi","HolderEmail":"anna@example.fi","HolderPhone":"+358 40 123\t4567","BuildingDimentions":{"x":6.5,"y":2.4000000953674316,"z":8.0},"WallThickness":0.6600000262260437,"FloorThickness":0.3199999928474426,"RoofType":1,"RoofThickness":0.18000000715255737,"RoofHeight":1.4500000476837158,"RoofOverhang":0.6000000238418579,"TerraceSettings":{"ActiveState":1,"Model":2},"InnerWallsPositions":[{"Positions":[{"x":-1.2000000476837158,"y":0.30000001192092896,"z":-5.0},{"x":-1.2000000476837158,"y":3.700000047683716,"z":-5.0}]},{"Positions":[{"x":-3.0,"y":1.5,"z":-5.0},{"x":2.25,"y":1.5,"z":-5.0}]}],"WallObjects":[{"Coordinate":{"x":0.44999998807907104,"y":-2.0,"z":-5.0},"IsFlipped":true,"Rotation":90.0,"CabinAsset":{"instanceID":{door}},"CabinAssetName":"Door900","ParentWallIndex":3,"PositionOnParentWall":1550},{"Coordinate":{"x":1.0,"y":2.0,"z":-5.0},"IsFlipped":false,"Rotation":270.0,"CabinAsset":{"instanceID":{bed}},"CabinAssetName":"DoubleBed","ParentWallIndex":0,"PositionOnParentWall":0}],"Comments":[{"Coordinate":{"x":0.10000000149011612,"y":0.20000000298023224,"z":-5.0},"IsFlipped":true,"Rotation":45.0,"CabinAsset":{"instanceID":{marker}},"CabinAssetName":"Comment","ParentWallIndex":6,"PositionOnParentWall":120,"CommentText":"\"Sauna\" here\nline 2 \\ \u0001 ✓"}],"PhotoAddreses":[{"Address":"{photos}/photo_1.png"},{"Address":"{photos}/photo_2.png"}]}
        """;

    [Fact]
    public void FullProjectIsWrittenMemberForMemberAndReadBackWhole()
    {
        var cabin = FullProject.Build(host.DataPath);
        // The entries' instance ids are not fixed values, so they are taken from the model and put
        // into the expected text below.
        var (door, bed, marker) = (cabin.WallObjects![0].CabinAsset!, cabin.WallObjects[1].CabinAsset!, cabin.Comments![0].CabinAsset!);

        CabinSerializer.Serialize(cabin);
        var first = File.ReadAllBytes(FileOf(FullProject.Name));
        var expected = FullProjectFile
            .Replace("{door}", $"{door.InstanceId}", StringComparison.Ordinal)
            .Replace("{bed}", $"{bed.InstanceId}", StringComparison.Ordinal)
            .Replace("{marker}", $"{marker.InstanceId}", StringComparison.Ordinal)
            .Replace("{photos}", host.DataPath, StringComparison.Ordinal);
        Assert.Equal(expected, Encoding.UTF8.GetString(first));

        var read = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, Open(FullProject.Name, read));

        Assert.Equal((cabin.ProjectName, cabin.HolderEmail, cabin.HolderPhone), (read.ProjectName, read.HolderEmail, read.HolderPhone));
        Assert.Equal(cabin.BuildingDimentions, read.BuildingDimentions);
        Assert.Equal((0.66f, 0.32f, RoofType.DoubleSided), (read.WallThickness, read.FloorThickness, read.RoofType));
        Assert.Equal((0.18f, 1.45f, 0.6f), (read.RoofThickness, read.RoofHeight, read.RoofOverhang));
        Assert.Equal(cabin.TerraceSettings, read.TerraceSettings);
        Assert.Equal(cabin.InnerWallsPositions!.Select(w => w.Positions), read.InnerWallsPositions!.Select(w => w.Positions));
        Assert.Equal(2, read.WallObjects!.Length);
        for (var i = 0; i < 2; i++)
        {
            var (written, back) = (cabin.WallObjects[i], read.WallObjects[i]);
            // The reader finds the entry again by CabinAssetName and returns the catalog's own
            // object, so a reference comparison holds. The written instanceID is not needed for
            // this: documents without one also get their entry.
            Assert.Same(written.CabinAsset, back.CabinAsset);
            Assert.Equal((written.Coordinate, written.IsFlipped, written.Rotation, written.CabinAssetName), (back.Coordinate, back.IsFlipped, back.Rotation, back.CabinAssetName));
            // The wall fields are computed again by the plan, never trusted from the file.
            Assert.Equal((0, 0), (back.ParentWallIndex, back.PositionOnParentWall));
        }

        var comment = Assert.Single(read.Comments!);
        Assert.Equal((marker, "Comment", cabin.Comments[0].Coordinate, cabin.Comments[0].CommentText), (comment.CabinAsset, comment.CabinAssetName, comment.Coordinate, comment.CommentText));
        // Of a comment's inherited members only the position and the entry are read.
        Assert.Equal((false, 0f, 0, 0), (comment.IsFlipped, comment.Rotation, comment.ParentWallIndex, comment.PositionOnParentWall));
        Assert.Equal(cabin.PhotoAddreses, read.PhotoAddreses);

        // The original is saved again, not the copy, because the copy has lost its wall fields and
        // would give another file. The same model must give the same bytes, also when it replaces
        // an existing file.
        CabinSerializer.Serialize(cabin);
        Assert.Equal(first, File.ReadAllBytes(FileOf(FullProject.Name)));
    }

    [Fact]
    public void AbsentArraysAreWrittenEmptyAndReadBackAsEmptyArrays()
    {
        var cabin = NewProject("empty");
        // A null array is written as [] and a null string as "", so the text never contains null
        // and the arrays come back empty, not null.
        cabin.PhotoAddreses = null;
        cabin.HolderEmail = null;

        CabinSerializer.Serialize(cabin);
        var text = File.ReadAllText(FileOf("empty"));
        Assert.Contains("\"WallObjects\":[],\"Comments\":[],\"PhotoAddreses\":[]", text, StringComparison.Ordinal);
        Assert.Contains("\"HolderEmail\":\"\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("null", text, StringComparison.Ordinal);

        var read = new CurrentCabin();
        Open("empty", read);
        Assert.NotNull(read.InnerWallsPositions);
        Assert.Empty(read.InnerWallsPositions);
        Assert.Empty(read.WallObjects!);
        Assert.Empty(read.Comments!);
        Assert.Empty(read.PhotoAddreses!);
    }

    /// <summary>
    /// Values at which a printed float easily loses bits: the limits of the range, subnormals down
    /// to float.Epsilon, negative zero, fractions with no exact binary form, and 16777217, which a
    /// float can only hold as 16777216.
    /// </summary>
    public static TheoryData<float> AwkwardFloats => new()
    {
        0.1f, 2.1f, 0.44f, 1e-38f, 3.4e38f, float.MaxValue, float.MinValue, -0.0f, 1.17549435E-38f, float.Epsilon,
        1e-45f * 3, 5.877472E-39f, 16777217f, 123456.79f, -7.25f, 0.3f, 1f / 3f, 100f,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void EveryFloatReadsBackToTheSameBits(float value)
    {
        var cabin = NewProject("floats");
        cabin.BuildingDimentions = new Vector3(value, -value, value);
        cabin.WallThickness = value;
        cabin.WallObjects = new[] { new WallObjectCoordinates { Rotation = value, CabinAssetName = "Sofa" } };

        CabinSerializer.Serialize(cabin);
        var read = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, Open("floats", read));

        // Bits are compared because -0.0f == 0.0f is true, so an ordinary comparison would not
        // notice a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.BuildingDimentions.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(-value), BitConverter.SingleToInt32Bits(read.BuildingDimentions.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.WallThickness));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.WallObjects![0].Rotation));
    }

    [Fact]
    public void NonFiniteNumbersAreSavedAsZeroWithAWarningSoTheFileStaysReadable()
    {
        var cabin = NewProject("nan");
        // JSON has no literal for NaN or infinity, so writing them as they are would leave a file
        // that the reader rejects.
        cabin.RoofHeight = float.NaN;
        cabin.BuildingDimentions = new Vector3(float.PositiveInfinity, 2f, 3f);
        using var log = Debug.Capture();

        Assert.True(CabinSerializer.Serialize(cabin));

        Assert.True(log.Contains("nan"));
        var read = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, Open("nan", read));
        // Only the bad component is replaced: (infinity, 2, 3) comes back as (0, 2, 3).
        Assert.Equal((0f, new Vector3(0f, 2f, 3f)), (read.RoofHeight, read.BuildingDimentions));
    }

    // Each document loads as the reader's tolerance rules say.
    public static TheoryData<string, string, Func<CurrentCabin, bool>> TolerableDocuments => new()
    {
        { "no photo list", "{\"ProjectName\":\"p\"}", c => c.PhotoAddreses is { Length: 0 } && c.WallObjects is { Length: 0 } && c.ProjectName == "p" },
        { "empty object", "{}", c => c.ProjectName is null && c.HolderPhone is null && c.BuildingDimentions == Vector3.Zero && c.WallThickness == 0 },
        { "fraction cut off", "{\"RoofType\":1.9,\"TerraceSettings\":{\"ActiveState\":1.2,\"Model\":3.99}}", c => c.RoofType == RoofType.DoubleSided && c.TerraceSettings.Model == TerraceModel.C },
        { "vector as array", "{\"BuildingDimentions\":[5,2.5,6]}", c => c.BuildingDimentions == new Vector3(5f, 2.5f, 6f) },
        { "short vector array", "{\"BuildingDimentions\":[5]}", c => c.BuildingDimentions == new Vector3(5f, 0f, 0f) },
        { "vector member missing", "{\"BuildingDimentions\":{\"x\":5,\"z\":6}}", c => c.BuildingDimentions == new Vector3(5f, 0f, 6f) },
        { "vector of wrong type", "{\"BuildingDimentions\":\"5,2,6\"}", c => c.BuildingDimentions == Vector3.Zero },
        { "number of wrong type", "{\"WallThickness\":\"0.44\",\"RoofHeight\":true,\"ProjectName\":7}", c => c.WallThickness == 0 && c.RoofHeight == 0 && c.ProjectName is null },
        { "object where an array belongs", "{\"WallObjects\":{\"CabinAssetName\":\"Sofa\"},\"InnerWallsPositions\":3}", c => c.WallObjects is { Length: 0 } && c.InnerWallsPositions is { Length: 0 } },
        { "array where an object belongs", "{\"TerraceSettings\":[1,2],\"WallObjects\":[[1,2]]}", c => c.TerraceSettings.Model == TerraceModel.None && c.WallObjects![0].CabinAssetName == string.Empty && c.WallObjects[0].CabinAsset is null },
        { "whitespace, key order, extra members", " \r\n{ \"Extra\" : {\"deep\":[1,2]} ,\n\t\"HolderEmail\" : \"x@y.fi\" , \"ProjectName\" : \"p\" }\n", c => c.HolderEmail == "x@y.fi" && c.ProjectName == "p" },
        { "byte-order mark", "\uFEFF{\"ProjectName\":\"bom\"}", c => c.ProjectName == "bom" },
        { "short positions", "{\"InnerWallsPositions\":[{\"Positions\":[{\"x\":1,\"y\":2,\"z\":-5}]}]}", c => c.InnerWallsPositions![0].Positions[0] == new Vector3(1, 2, -5) && c.InnerWallsPositions[0].Positions[1] == Vector3.Zero },
        { "unknown entry keeps its name", "{\"WallObjects\":[{\"CabinAssetName\":\"HotTub\",\"Coordinate\":{\"x\":1,\"y\":1,\"z\":-5}}]}", c => c.WallObjects![0].CabinAsset is null && c.WallObjects[0].CabinAssetName == "HotTub" },
        { "names match exactly", "{\"Comments\":[{\"CabinAssetName\":\"comment\"},{\"CabinAssetName\":\"Comment\"}]}", c => c.Comments![0].CabinAsset is null && c.Comments[1].CabinAsset?.Name == "Comment" && c.Comments[1].CommentText == string.Empty },
        { "photo without address", "{\"PhotoAddreses\":[{},{\"Address\":\"/a.png\"}]}", c => c.PhotoAddreses![0].Address == string.Empty && c.PhotoAddreses[1].Address == "/a.png" },
        { "largest float", "{\"RoofHeight\":3.4028234663852886E+38,\"WallThickness\":-1e-50}", c => c.RoofHeight == float.MaxValue && c.WallThickness == 0 },
    };

    /// <summary>
    /// A missing or mistyped member costs only itself: numbers become 0, strings null at the top
    /// level and empty inside entries, arrays empty. Fractions are cut, not rounded, so a RoofType
    /// of 1.9 is read as 1. A vector may be an array, and [5] gives (5, 0, 0). A number too small
    /// for a float, such as -1e-50, becomes 0, whereas one too large fails the whole file, as
    /// CorruptFiles shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(TolerableDocuments))]
    public void ReaderToleratesMissingAndMistypedMembers(string label, string document, Func<CurrentCabin, bool> expected)
    {
        // The encoding adds no byte-order mark, so only the row that carries one in its text has
        // it.
        File.WriteAllText(FileOf("doc"), document, new UTF8Encoding(false));
        var read = new CurrentCabin();
        using var log = Debug.Capture();

        Assert.Equal(ProjectReadResult.Loaded, Open("doc", read));

        Assert.True(expected(read), label);
        // These repairs are silent; a message is kept for files that fail.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void BytesThatAreNotUtf8ReadAsReplacementCharacters()
    {
        // "Mökki" as an editor saving Latin-1 writes it.
        var bytes = Encoding.UTF8.GetBytes("{\"ProjectName\":\"doc\",\"Comments\":[{\"CabinAssetName\":\"Comment\",\"CommentText\":\"M#kki\"}]}");
        // The # holds the place of one byte, so it may occur only once in the text. 0xF6 is ö in
        // Latin-1 but cannot occur in UTF-8, so the decoder puts U+FFFD in its place and the rest
        // of the document still loads.
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xF6;
        File.WriteAllBytes(FileOf("doc"), bytes);
        var read = new CurrentCabin();

        Assert.Equal(ProjectReadResult.Loaded, Open("doc", read));

        Assert.Equal("M\uFFFDkki", Assert.Single(read.Comments!).CommentText);
        Assert.Equal("doc", read.ProjectName);
    }

    /// <summary>
    /// Two kinds of content fail the whole file. Some are not one well-formed JSON object: cut off,
    /// empty, another root, text after the end, comments, or nesting 200 deep even in a member the
    /// reader does not know. Others hold a number beyond its type: 1e39 and -3.5e38 exceed the
    /// float limit of about 3.4e38, 1e400 that of a double, and 1e10 the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes(EmptyProject[..120]) },
        { "empty file", Array.Empty<byte>() },
        { "not JSON", Encoding.UTF8.GetBytes("ProjectName=cabin") },
        { "binary", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0xFF } },
        { "root array", Encoding.UTF8.GetBytes("[{\"ProjectName\":\"x\"}]") },
        { "root string", Encoding.UTF8.GetBytes("\"x\"") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"ProjectName\":\"x\"} {") },
        { "float overflow", Encoding.UTF8.GetBytes("{\"ProjectName\":\"x\",\"BuildingDimentions\":{\"x\":1e39,\"y\":2,\"z\":3}}") },
        { "negative float overflow", Encoding.UTF8.GetBytes("{\"ProjectName\":\"x\",\"WallObjects\":[{\"Rotation\":-3.5e38}]}") },
        { "double overflow", Encoding.UTF8.GetBytes("{\"ProjectName\":\"x\",\"RoofHeight\":1e400}") },
        { "overflow in vector array", Encoding.UTF8.GetBytes("{\"InnerWallsPositions\":[{\"Positions\":[[0,0,0],[1e39,0,0]]}]}") },
        { "integer overflow", Encoding.UTF8.GetBytes("{\"ProjectName\":\"x\",\"RoofType\":1e10}") },
        { "deeply nested", Encoding.UTF8.GetBytes("{\"Extra\":" + new string('[', 200) + new string(']', 200) + "}") },
        { "comments in JSON", Encoding.UTF8.GetBytes("{/* c */\"ProjectName\":\"x\"}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFileFailsBeforeTheModelChangesAndLogsTheFile(string label, byte[] content)
    {
        var path = FileOf("broken");
        File.WriteAllBytes(path, content);
        var cabin = NewProject("kept");
        cabin.WallObjects = new[] { new WallObjectCoordinates { CabinAssetName = "Sofa" } };
        // Render gives the text of the model without touching the disk, so comparing it before and
        // after covers all the members that are saved. Several rows have a good ProjectName ahead
        // of the bad value; a reader that assigned members as it went would already have replaced
        // "kept" by then.
        var before = CabinSerializer.Render(cabin, out _);
        using var log = Debug.Capture();

        Assert.Equal(ProjectReadResult.Failed, Open("broken", cabin));

        Assert.Equal(before, CabinSerializer.Render(cabin, out _));
        Assert.True(log.Contains(path), label);
        Assert.Equal(content, File.ReadAllBytes(path));
    }

    [Fact]
    public void MissingFileLeavesTheModelWithoutAMessage()
    {
        var cabin = NewProject("kept");
        using var log = Debug.Capture();

        // A missing file is an outcome of its own, apart from Failed, and is not logged.
        Assert.Equal(ProjectReadResult.NoFile, Open("nobody", cabin));

        Assert.Equal("kept", cabin.ProjectName);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Besides separators and the characters Windows forbids, this covers its device names. Windows
    /// looks at the part before the first dot, without regard to case or trailing spaces, so
    /// "con.txt" would become con.txt_data.json and still mean the device CON.
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("con.txt")]
    [InlineData("Com1.v2")]
    [InlineData("LPT9.json")]
    [InlineData("NUL .x")]
    [InlineData("a:b")]
    [InlineData("a*b")]
    [InlineData("what?")]
    [InlineData("say \"hi\"")]
    [InlineData("<cabin>")]
    [InlineData("a|b")]
    [InlineData("tab\there")]
    [InlineData("")]
    [InlineData("   ")]
    public void NameThatCannotBeAFileNameIsNeitherWrittenNorRead(string name)
    {
        var cabin = NewProject(name);
        using var log = Debug.Capture();

        Assert.False(CabinSerializer.Serialize(cabin));
        Assert.Equal(ProjectReadResult.Refused, Open(name, cabin));

        // A refused name must leave nothing behind, not even a folder, which "a/b" could otherwise
        // create.
        Assert.Empty(Directory.EnumerateFileSystemEntries(host.DataPath));
        // Saving and opening each log one message with the name in it, which makes two.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("CabinSerializer::", StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal)));
        Assert.False(ProjectNameRules.IsUsable(name));
    }

    /// <summary>
    /// COM0, CONSOLE and LPT10 only resemble device names. CON alone is allowed although "con.txt"
    /// is not, because it becomes CON_data.json, whose part before the dot is CON_data.
    /// </summary>
    [Theory]
    [InlineData("cabin1")]
    [InlineData("Mökki at the lake")]
    [InlineData(".hidden")]
    [InlineData("v1.2 final")]
    [InlineData("COM0")]
    [InlineData("CONSOLE")]
    [InlineData("LPT10")]
    [InlineData("日本の小屋")]
    // The stem is followed by "_data.json", so these still make sound file names on Linux and Windows.
    [InlineData("cabin ")]
    [InlineData("cabin.")]
    [InlineData("...")]
    [InlineData("CON")]
    [InlineData("Com1")]
    public void OrdinaryNamesAreWrittenAndRead(string name)
    {
        Assert.True(ProjectNameRules.IsUsable(name));
        Assert.True(CabinSerializer.Serialize(NewProject(name)));
        Assert.True(File.Exists(FileOf(name)));
        var read = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, Open(name, read));
        Assert.Equal(name, read.ProjectName);
    }

    [Fact]
    public void AbsentNameIsRefusedLikeAnEmptyOne()
    {
        var cabin = NewProject("x");
        // Null must not reach the file name rules as a crash: saving returns false and gives the
        // reason used for an empty name.
        cabin.ProjectName = null;
        using var log = Debug.Capture();

        Assert.False(CabinSerializer.Serialize(cabin));

        Assert.Empty(Directory.EnumerateFileSystemEntries(host.DataPath));
        Assert.Contains(log.Lines, l => l.Contains("the name is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void LongestNameThatFitsAFileNameIsSavedAndOneByteMoreIsRefused()
    {
        // The limit counts UTF-8 bytes, not characters: 122 * 2 + 1 = 245 bytes in only 123
        // characters. With the 10 bytes of "_data.json" that makes 255, the longest file name
        // common Linux file systems take; one more letter makes 256.
        var longest = new string('ä', 122) + "a";
        Assert.Equal(245, Encoding.UTF8.GetByteCount(longest));
        Assert.True(CabinSerializer.Serialize(NewProject(longest)));
        Assert.Equal(ProjectReadResult.Loaded, Open(longest, new CurrentCabin()));

        Assert.False(ProjectNameRules.IsUsable(longest + "a"));
    }

    [Fact]
    public void WriteOverADirectoryFailsAndLeavesNoPartialFile()
    {
        var target = FileOf("dir");
        // The folder stands where the file belongs and is not empty, so it can be neither
        // overwritten nor simply removed to make room.
        Directory.CreateDirectory(Path.Combine(target, "inside"));

        // A refusal made before writing returns false, but an error from the file system reaches
        // the caller as an exception, so callers have to handle both.
        Assert.ThrowsAny<IOException>(() => CabinSerializer.Serialize(NewProject("dir")));

        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(host.DataPath));
        Assert.True(Directory.Exists(Path.Combine(target, "inside")));
    }

    [SkippableFact]
    public void WriteRefusedByTheFileSystemKeepsThePreviousFile()
    {
        var cabin = NewProject("kept");
        CabinSerializer.Serialize(cabin);
        var previous = File.ReadAllBytes(FileOf("kept"));
        cabin.HolderEmail = "changed@example.fi";

        // The lock ends with this block, before the checks and before the host is disposed. The
        // write must fail without having touched the old file, so the new content may not be
        // written straight over it.
        using (var locked = ReadOnlyFolder.Lock(host.DataPath))
        {
            // Root ignores folder modes; without the immutable attribute (chattr) there is no way to refuse a write.
            Skip.IfNot(locked.IsLocked, "the data folder cannot be made read-only on this machine (no chattr +i as root)");
            Assert.ThrowsAny<Exception>(() => CabinSerializer.Serialize(cabin));
        }

        Assert.Equal(previous, File.ReadAllBytes(FileOf("kept")));
        Assert.Single(Directory.GetFileSystemEntries(host.DataPath));
    }

    [Fact]
    public void WithoutADataFolderNothingIsWritten()
    {
        // This host is made after the class's own and takes its place, so the serializer finds no
        // data folder. Saving and opening are then both turned away, although "cabin" is a usable
        // name.
        using var bare = new CabinTestHost(withDataFolder: false);
        using var log = Debug.Capture();

        Assert.False(CabinSerializer.Serialize(NewProject("cabin")));
        Assert.Equal(ProjectReadResult.Refused, Open("cabin", new CurrentCabin()));
        Assert.True(log.Contains("no data folder"));
    }
}
