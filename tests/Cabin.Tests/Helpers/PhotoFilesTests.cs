/*
 * Checks which paths PhotoFiles accepts, how it names new photo files and when it deletes them,
 * using real files on disk. The test framework builds a new instance of the class for each case,
 * so each case works through its own CabinTestHost, whose DataPath stands for the program's data
 * folder. The tests compare three things: the returned path, the file on disk and the cabin's
 * PhotoAddreses list.
 */
using Norvale.Engine;
using Norvale.Entities;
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
    public void OnlyPhotoFilesDirectlyInsideTheDataFolderAreReadOrDeleted(string? template, bool usable)
    {
        // A null template stays null here, so the null case reaches Resolve as a real null path.
        var path = template?.Replace("{data}", host.DataPath, StringComparison.Ordinal);
        using var log = Debug.Capture();

        var resolved = PhotoFiles.Resolve(path);

        Assert.Equal(usable, resolved is not null);
        // A refusal has to leave a log line and an accepted path must leave none, so the same flag
        // is checked from both sides.
        Assert.Equal(!usable, log.Lines.Any(l => l.StartsWith("PhotoFiles::", StringComparison.Ordinal)));
    }

    [Fact]
    public void APhotoThatIsALinkIsSkippedAndWhatItPointsAtIsNeverDeleted()
    {
        var target = Path.Combine(Path.GetTempPath(), $"precious_{Guid.NewGuid():N}.txt");
        File.WriteAllText(target, "keep me");
        var link = Path.Combine(host.DataPath, "photo_9.png");
        try
        {
            // The link's own name and folder would pass as a photo, so only its being a link can
            // cause the refusal.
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
    public void DeletingAPhotoOfTheProgramRemovesItsFile()
    {
        var photo = Path.Combine(host.DataPath, "photo_1.png");
        File.WriteAllBytes(photo, [1]);

        Assert.True(PhotoFiles.TryDelete(photo));
        Assert.False(File.Exists(photo));
    }

    [Fact]
    public void PhotosAreNumberedOneToThreeAndAFourthReplacesTheThird()
    {
        var cabin = new CurrentCabin();

        // ToArray runs the four Add calls once and in order; a lazy sequence would add photos
        // again each time an assertion enumerated it.
        var paths = Enumerable.Range(1, 4).Select(i => PhotoFiles.Add(cabin, [(byte)i], keepAtMostThree: true)).ToArray();

        Assert.Equal(new[] { "photo_1.png", "photo_2.png", "photo_3.png", "photo_3.png" }, paths.Select(Path.GetFileName));
        Assert.Equal(paths[..2].Append(paths[3]), cabin.PhotoAddreses!.Select(p => p.Address));
        // The fourth photo reuses the third's name, so only the content, 4 instead of 3, shows
        // that the file was really replaced.
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(paths[3]!));
    }

    [Fact]
    public void ANewPhotoNeverReplacesAFileThatThisOrAnotherProjectStillUses()
    {
        var other = new CurrentCabin();
        var othersPhoto = PhotoFiles.Add(other, [9], keepAtMostThree: true);
        var cabin = new CurrentCabin();
        var first = PhotoFiles.Add(cabin, [1], keepAtMostThree: true);
        var second = PhotoFiles.Add(cabin, [2], keepAtMostThree: true);
        // The other cabin holds photo_1, so this one got photo_2 and photo_3. Removing the first
        // frees photo_2 for the next Add. The list then holds two entries, so the fourth Add
        // replaces nothing and takes photo_4, the lowest free number.
        PhotoFiles.Remove(cabin, first);

        var third = PhotoFiles.Add(cabin, [3], keepAtMostThree: true);
        var fourth = PhotoFiles.Add(cabin, [4], keepAtMostThree: true);

        Assert.Equal(new[] { "photo_2.png", "photo_3.png", "photo_2.png", "photo_4.png" }, new[] { first, second, third, fourth }.Select(Path.GetFileName));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(othersPhoto!));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(second!));
        // The list keeps the order of adding, not the order of the numbers: photo_3, photo_2,
        // photo_4.
        Assert.Equal(new[] { second, third, fourth }, cabin.PhotoAddreses!.Select(p => p.Address));
    }

    [Fact]
    public void WithoutALimitPhotosKeepComingAndRemovingTheMiddleOneKeepsTheOrder()
    {
        // Starting from a null list shows that Add creates the list when there is none.
        var cabin = new CurrentCabin { PhotoAddreses = null };
        var paths = Enumerable.Range(1, 5).Select(i => PhotoFiles.Add(cabin, [(byte)i], keepAtMostThree: false)).ToArray();

        PhotoFiles.Remove(cabin, paths[2]);
        // This path is not on the list, so removing it must change nothing.
        PhotoFiles.Remove(cabin, Path.Combine(host.DataPath, "photo_99.png"));

        Assert.Equal(new[] { paths[0], paths[1], paths[3], paths[4] }, cabin.PhotoAddreses!.Select(p => p.Address));
        Assert.False(File.Exists(paths[2]));
    }

    [Fact]
    public void RemovingAListedPathOutsideTheDataFolderTakesItOffTheListAndLeavesTheFile()
    {
        var outside = Path.Combine(Path.GetTempPath(), $"photo_{Guid.NewGuid():N}.png");
        File.WriteAllBytes(outside, [1]);
        var cabin = new CurrentCabin { PhotoAddreses = [new PhotoAddress(outside)] };
        try
        {
            PhotoFiles.Remove(cabin, outside);

            Assert.Empty(cabin.PhotoAddreses!);
            Assert.True(File.Exists(outside));
        }
        finally
        {
            // The file lies outside the host's data folder, so the test deletes it itself, even
            // when an assertion fails.
            File.Delete(outside);
        }
    }
}
