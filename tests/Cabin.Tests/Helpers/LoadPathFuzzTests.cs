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
    public void A_lone_surrogate_escape_in_a_text_reads_as_a_replacement_character(string situation, string json)
    {
        var cabin = Read(json);

        Assert.True(cabin.ProjectName!.Contains('\uFFFD') && !cabin.ProjectName.Any(char.IsSurrogate), situation);
    }

    [Fact]
    public void Lone_surrogates_in_keys_and_nested_values_are_read_too_and_pairs_and_escaped_backslashes_stay()
    {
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
    public void A_document_without_lone_surrogates_is_read_from_its_own_bytes()
    {
        var json = LoadPathFuzzer.SeedDocument().AsMemory();

        Assert.True(LoneSurrogateEscapes.Replace(json).Equals((ReadOnlyMemory<byte>)json));
    }

    [Fact]
    public void Mutated_project_files_never_make_the_load_throw_change_the_model_on_refusal_or_take_long()
    {
        var fuzzer = new LoadPathFuzzer(seed: 20261224, LoadPathFuzzer.SeedDocument());

        var report = fuzzer.Run(10_000, CabinApp.Cabin, TimeSpan.FromMilliseconds(100));

        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.True(report.Loaded > 100 && report.Refused > 100, $"{report.Loaded} loaded, {report.Refused} refused: the mutations should reach both");
    }

    private CurrentCabin Read(string json)
    {
        SavedProjectsManager.CurrentProject = "surrogates";
        File.WriteAllBytes(CabinSerializer.PathOf("surrogates"), Encoding.UTF8.GetBytes(json));
        var cabin = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, CabinSerializer.Deserialize(cabin));
        return cabin;
    }
}
