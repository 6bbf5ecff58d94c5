/*
 * Checks that the start scene lists the projects saved in a data folder, or an empty-state text
 * when there are none. Each test gets its own headless host, registers the scenes, loads the start
 * scene by build index and reads the labels in the world.
 */
using Norvale.Engine;
using Norvale.Engine.Testing;
using Norvale.Engine.UI;
using Norvale.Scenes;

namespace Norvale.Cabin.Desktop.Tests.UI;

public sealed class StartSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ListsSavedProjectNamesSortedAndSkipsOtherFiles()
    {
        // Stripping "_data.json" leaves nothing of "_data.json" and ".." of ".._data.json", so
        // neither is listed. "annex" before "Cabin" needs a sort that ignores case.
        foreach (var file in new[] { "my_house_data.json", "Cabin_data.json", "annex_data.json", "photo_1.png", "_data.json", ".._data.json", "notes_data.txt" })
        {
            File.WriteAllText(Path.Combine(host.DataPath, file), "{}");
        }

        SceneRegistry.RegisterAll();
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);

        Assert.Equal(new[] { "annex", "Cabin", "my_house" }, StartScene.ListProjectNames(host.DataPath));
        var shown = World.FindAll<Label>().Select(l => l.Text).ToArray();
        Assert.Contains(StartScene.Title, shown);
        // The filter keeps label order, so a missing, repeated or misplaced name fails.
        Assert.Equal(new[] { "annex", "Cabin", "my_house" }, shown.Where(t => t is "annex" or "Cabin" or "my_house"));
        Assert.DoesNotContain(StartScene.EmptyListText, shown);
    }

    [Fact]
    public void ShowsTheEmptyStateWhenNoProjectIsSaved()
    {
        SceneRegistry.RegisterAll();
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.Contains(StartScene.EmptyListText, World.FindAll<Label>().Select(l => l.Text));
    }
}
