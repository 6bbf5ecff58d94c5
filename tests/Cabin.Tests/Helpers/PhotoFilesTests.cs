using Norvale.Engine;
using Norvale.Helpers;

namespace Norvale.Cabin.Tests.Helpers;

public sealed class PhotoFilesTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("{data}/photo_1.png", true)]
    [InlineData("{data}/photo_12.PNG", true)]
    [InlineData("{data}/sub/../photo_2.png", true)]
    [InlineData("{data}/sub/photo_1.png", false)]
    [InlineData("{data}/../photo_1.png", false)]
    [InlineData("{data}/cabin_data.json", false)]
    [InlineData("{data}/settings.json", false)]
    [InlineData("{data}/photo_1.png.exe", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("photo_1.png", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_photo_files_directly_inside_the_data_folder_are_read_or_deleted(string? template, bool usable)
    {
        var path = template?.Replace("{data}", host.DataPath, StringComparison.Ordinal);
        using var log = Debug.Capture();

        var resolved = PhotoFiles.Resolve(path);

        Assert.Equal(usable, resolved is not null);
        Assert.Equal(!usable, log.Lines.Any(l => l.StartsWith("PhotoFiles::", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_photo_that_is_a_link_is_skipped_and_what_it_points_at_is_never_deleted()
    {
        var target = Path.Combine(Path.GetTempPath(), $"precious_{Guid.NewGuid():N}.txt");
        File.WriteAllText(target, "keep me");
        var link = Path.Combine(host.DataPath, "photo_9.png");
        try
        {
            File.CreateSymbolicLink(link, target);

            Assert.False(PhotoFiles.TryDelete(link));
            Assert.False(PhotoFiles.TryDelete(target));

            Assert.True(File.Exists(target));
        }
        finally
        {
            File.Delete(target);
        }
    }

    [Fact]
    public void Deleting_a_photo_of_the_program_removes_its_file()
    {
        var photo = Path.Combine(host.DataPath, "photo_1.png");
        File.WriteAllBytes(photo, [1]);

        Assert.True(PhotoFiles.TryDelete(photo));
        Assert.False(File.Exists(photo));
    }
}
