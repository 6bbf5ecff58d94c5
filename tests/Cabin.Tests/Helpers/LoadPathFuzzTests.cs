/*
 * Checks that loading a project file copes with broken input, first with hand-written lone
 * surrogate escapes and then with thousands of mutated files from LoadPathFuzzer. Both ways write
 * bytes to the project's file and call CabinSerializer.Deserialize, so file access, reader and
 * model are exercised together.
 */
using System.Text;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Helpers;

public sealed class LoadPathFuzzTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public LoadPathFuzzTests()
    {
        // The switch is static and outlives this instance, so Dispose turns the console on again
        // for the tests that follow.
        Debug.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Debug.ConsoleEnabled = true;
        host.Dispose();
    }

    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { "in a text", "{\"ProjectName\":\"a\\ud800b\"}" },
        { "a low half alone", "{\"ProjectName\":\"a\\udc00b\"}" },
        { "two high halves", "{\"ProjectName\":\"a\\ud800\\ud800b\"}" },
        { "at the end of a text", "{\"ProjectName\":\"ab\\uD800\"}" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void ALoneSurrogateEscapeInATextReadsAsAReplacementCharacter(string situation, string json)
    {
        var cabin = Read(json);

        Assert.True(cabin.ProjectName!.Contains('\uFFFD') && !cabin.ProjectName.Any(char.IsSurrogate), situation);
    }

    [Fact]
    public void LoneSurrogatesInKeysAndNestedValuesAreReadTooAndPairsAndEscapedBackslashesStay()
    {
        // The unknown key made of a lone half must not stop the read. In HolderPhone the backslash
        // is itself escaped, so the text is a literal backslash followed by ud800 and has to stay
        // as it is.
        var cabin = Read(
            "{\"\\ud800\":1,\"HolderEmail\":\"\\ud83d\\ude00\",\"HolderPhone\":\"\\\\ud800\","
            + "\"Comments\":[{\"CommentText\":\"x\\udfff\",\"CabinAssetName\":\"\\ud800\"}],\"PhotoAddreses\":[{\"Address\":\"\\udbff\"}]}");

        Assert.Equal("😀", cabin.HolderEmail);
        Assert.Equal("\\ud800", cabin.HolderPhone);
        Assert.Equal("x\uFFFD", cabin.Comments![0].CommentText);
        Assert.Equal("\uFFFD", cabin.Comments[0].CabinAssetName);
        Assert.Equal("\uFFFD", cabin.PhotoAddreses![0].Address);
    }

    [Fact]
    public void ADocumentWithoutLoneSurrogatesIsReadFromItsOwnBytes()
    {
        var json = LoadPathFuzzer.SeedDocument().AsMemory();

        // Equals on ReadOnlyMemory compares the underlying array, start and length, not the
        // content. It therefore proves that no copy is made when there is nothing to replace.
        Assert.True(LoneSurrogateEscapes.Replace(json).Equals((ReadOnlyMemory<byte>)json));
    }

    [Fact]
    public void MutatedProjectFilesNeverMakeTheLoadThrowChangeTheModelOnRefusalOrTakeLong()
    {
        var fuzzer = new LoadPathFuzzer(seed: 20261224, LoadPathFuzzer.SeedDocument());

        var report = fuzzer.Run(10_000, CabinApp.Cabin, TimeSpan.FromMilliseconds(100));

        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        // Keeps the run meaningful: if nearly all inputs were refused, or nearly all loaded, one
        // of the two paths would go almost untested while the fault list stayed empty.
        Assert.True(report.Loaded > 100 && report.Refused > 100, $"{report.Loaded} loaded, {report.Refused} refused: the mutations should reach both");
    }

    private CurrentCabin Read(string json)
    {
        // Deserialize takes no path; it reads the file of CurrentProject, so the name set here and
        // the file written below must match.
        SavedProjectsManager.CurrentProject = "surrogates";
        File.WriteAllBytes(CabinSerializer.PathOf("surrogates"), Encoding.UTF8.GetBytes(json));
        var cabin = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, CabinSerializer.Deserialize(cabin));
        return cabin;
    }
}
