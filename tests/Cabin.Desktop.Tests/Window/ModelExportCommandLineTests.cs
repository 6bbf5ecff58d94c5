/*
 * Tests --export-3d from the parsing of its arguments to the file on disk. The parsing test calls
 * CommandLine directly; the others save a project into a temporary data folder, run the real
 * program on it without a window, and check exit code, message and files left. The project has to
 * be saved before the run, under the name and folder that --project and --data-dir then pass.
 */
using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Plan;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using SharpGLTF.Schema2;

namespace Norvale.Cabin.Desktop.Tests.Window;

public sealed class ModelExportCommandLineTests
{
    /// <summary>
    /// A null error marks a line that must be accepted. Leaving out --scene is refused with the
    /// same message as --scene 1, so the export never picks the 3D view by itself.
    /// </summary>
    [Theory]
    [InlineData("--scene 2 --project cabin --export-3d m.glb", null)]
    [InlineData("--scene 1 --project cabin --export-3d m.glb", "--export-3d writes the 3D view's building; use it with --scene 2.")]
    [InlineData("--export-3d m.glb", "--export-3d writes the 3D view's building; use it with --scene 2.")]
    [InlineData("--scene 2 --export-3d", "--export-3d needs a value.")]
    [InlineData("--scene 2 --export-3d m.glb --screenshot s.png", "--export-3d opens no window; leave out --screenshot, --frames and --bench-frames.")]
    [InlineData("--scene 2 --export-3d m.glb --bench-frames 5", "--export-3d opens no window; leave out --screenshot, --frames and --bench-frames.")]
    public void TheExportGoesWithTheThreeDView(string args, string? error)
    {
        // The split is at single spaces, so a value in these rows cannot contain one.
        var options = CommandLine.Parse(args.Split(' '));
        Assert.Equal(error, options.Error);
        if (error is null)
        {
            Assert.Equal("m.glb", options.ModelPath);
        }
    }

    [Fact]
    public void ASavedProjectIsWrittenAsAValidModelOfItsSizeAndTheProgramExitsWithZero()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // The size is width, height and depth; the floor is checked below for the 7 along X and
        // the 4 along Z.
        PlanCommandLineTests.SaveProject(data, "wide", new Vector3(7, 2.1f, 4));
        var glb = temp.File("out/wide.glb");

        var run = DesktopProcess.Run(["--scene", "2", "--project", "wide", "--data-dir", data, "--export-3d", glb], opensWindow: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Saved the 3D model to " + glb, run.AllText);
        // Strict validation makes the load throw on a file that breaks the glTF rules, so a
        // malformed model fails here.
        var model = ModelRoot.Load(glb, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        // Single also fails the test when the floor's node is missing or there are two of that
        // name.
        var floor = model.LogicalNodes.Single(static n => n.Name == "Floor 1").Mesh.Primitives[0].GetVertexAccessor("POSITION").AsVector3Array();
        // The extent is largest minus smallest coordinate, so it does not matter where the model's
        // origin lies.
        Assert.Equal(7, floor.Max(static p => p.X) - floor.Min(static p => p.X), 0.1f);
        Assert.Equal(4, floor.Max(static p => p.Z) - floor.Min(static p => p.Z), 0.1f);
        // The model must be alone in its folder, with no temporary file left beside it.
        Assert.Equal(["wide.glb"], Directory.GetFiles(temp.File("out")).Select(Path.GetFileName));
    }

    [Fact]
    public void AModelThatCannotBeWrittenEndsTheProgramWithAMessageAndACodeOtherThanZero()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        PlanCommandLineTests.SaveProject(data, "cabin", new Vector3(4, 2.1f, 4));

        // A file stands where the folder should be.
        File.WriteAllText(temp.File("taken"), "x");
        // A path below a regular file cannot be created whatever rights the user has, so the save
        // fails for root as well.
        var run = DesktopProcess.Run(["--scene", "2", "--project", "cabin", "--data-dir", data, "--export-3d", temp.File("taken/m.glb")], opensWindow: false);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.Contains("Could not save the 3D model to " + temp.File("taken/m.glb"), run.AllText);
    }

    [SkippableFact]
    public void AModelOnAFullDiskSaysSoAndLeavesNoFileBehind()
    {
        using var disk = new FullDisk(Program.Identity.LogFileName);
        // Skipping works by an exception that SkippableFact reports as skipped; under a plain Fact
        // it would count as a failure.
        Skip.If(!disk.IsTmpfs, "no tmpfs can be mounted here to fill");
        using var temp = new TempFolder();
        // The project lies in the ordinary temporary folder, so saving and loading it do not
        // depend on the full disk; the export alone is aimed there.
        var data = temp.File("data");
        PlanCommandLineTests.SaveProject(data, "cabin", new Vector3(4, 2.1f, 4));
        var glb = Path.Combine(disk.Path, "cabin.glb");

        var run = DesktopProcess.Run(["--scene", "2", "--project", "cabin", "--data-dir", data, "--export-3d", glb], opensWindow: false);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.Contains("Could not save the 3D model to " + glb, run.AllText);
        // Neither the model nor a piece of its temporary file: only what filled the disk.
        Assert.Equal(["filler"], Directory.GetFiles(disk.Path).Select(Path.GetFileName));
    }
}
