/*
 * Checks how PlanProjectOpener.Open brings a project into CabinApp.Cabin: a saved one by name, a
 * new one for null, and a refusal message for a name it cannot open. A null return means success.
 * Projects are written with CabinSerializer first, so each test reads back what it saved itself.
 */
using System.Numerics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Plan;

public sealed class PlanProjectOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own host,
    /// disposed afterwards.
    /// </summary>
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ASavedProjectIsReadIntoTheModelAndNoNameGivesANewProject()
    {
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "wide";
        cabin.BuildingDimentions = new Vector3(8, 2.1f, 5);
        Assert.True(CabinSerializer.Serialize(cabin));
        // Clearing the model first means the 8 x 5 size can only come from the saved project.
        cabin.Clear();

        Assert.Null(PlanProjectOpener.Open("wide"));
        Assert.Equal(new Vector3(8, 2.1f, 5), cabin.BuildingDimentions);
        Assert.Equal("wide", SavedProjectsManager.CurrentProject);

        Assert.Null(PlanProjectOpener.Open(null));
        Assert.Equal(new Vector3(4, 2.1f, 4), cabin.BuildingDimentions);
        Assert.Equal(Constants.defaultProjectName, SavedProjectsManager.CurrentProject);
    }

    [Fact]
    public void AProjectOpenedByNameIsSavedEveryTwoSecondsWithoutTheStartScene()
    {
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "wide";
        Assert.True(CabinSerializer.Serialize(cabin));
        Assert.Null(PlanProjectOpener.Open("wide"));
        // Changed after opening and never saved by the test, so only the periodic save can put it
        // on disk.
        cabin.HolderPhone = "+358 40 1";

        host.RunSeconds(2.1f);

        var saved = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, CabinSerializer.Deserialize(saved));
        Assert.Equal("+358 40 1", saved.HolderPhone);
    }

    [Theory]
    [InlineData("nowhere", "There is no saved project named 'nowhere'")]
    [InlineData("../up", "cannot be a project name")]
    public void AProjectThatCannotBeOpenedIsNamedAndLeavesTheModelAlone(string name, string message)
    {
        // A 6 x 6 size differs from a new project's 4 x 4, so a refusal that reset the model would
        // show.
        CabinApp.Cabin.BuildingDimentions = new Vector3(6, 2.1f, 6);
        var refusal = PlanProjectOpener.Open(name);

        Assert.NotNull(refusal);
        Assert.Contains(message, refusal);
        Assert.Equal(new Vector3(6, 2.1f, 6), CabinApp.Cabin.BuildingDimentions);
        Assert.Equal(Constants.defaultProjectName, SavedProjectsManager.CurrentProject);
    }
}
