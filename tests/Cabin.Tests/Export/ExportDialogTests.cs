/*
 * Exercises the plan export dialog from opening to the written file, including its folder browser.
 * Each test builds a plan fixture, finds the dialog in the world and works it through key taps,
 * clicks or direct calls. Toggles and exports take effect over later frames, so tests advance the
 * driver before reading notes, status or files. Paths start from an exports folder under the
 * host's data path until an export has gone elsewhere.
 */
using System.Numerics;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using Norvale.Export;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Export;

public sealed class ExportDialogTests
{
    [Fact]
    public void CtrlEOpensTheDialogOnPdfA4LandscapeAt1To50WithTheFileInTheExportsFolder()
    {
        using var plan = new PlanFixture(static c => c.ProjectName = "Lake cabin");
        var dialog = World.Find<ExportDialogBehaviour>()!;

        plan.Driver.TapKey(Key.E, Key.LeftControl);

        Assert.True(dialog.Panel.Node.ActiveSelf);
        // The defaults are checked as one tuple, so a failure prints the four values together.
        Assert.Equal((ExportFormat.Pdf, PaperSize.A4, PageOrientation.Landscape, 50), (dialog.Format, dialog.Paper, dialog.Orientation, dialog.Scale));
        Assert.Equal(Path.Combine(plan.Host.DataPath, "exports", "Lake cabin.pdf"), dialog.File.Text);
        Assert.Equal(string.Empty, dialog.Note.Text);

        // Changing the format swaps the extension and keeps the folder and the project's name.
        dialog.FormatToggles[1].Click();
        plan.Driver.Frame();
        Assert.Equal(Path.Combine(plan.Host.DataPath, "exports", "Lake cabin.png"), dialog.File.Text);

        plan.Driver.TapKey(Key.Escape);
        Assert.False(dialog.Panel.Node.ActiveSelf);
    }

    [Fact]
    public void AScaleThePlanDoesNotFitIsSaidWithTheScaleItGets()
    {
        // At 1:50 this building is 200 by 240 mm, and A4 is only 210 mm on its short side. At
        // 1:100 it shrinks to 100 by 120 mm and fits.
        using var plan = new PlanFixture(static c => c.BuildingDimentions = new Vector3(10, 2.4f, 12));
        var dialog = World.Find<ExportDialogBehaviour>()!;
        dialog.Open();

        Assert.Equal("The plan does not fit A4 landscape at 1:50; it is exported at 1:100.", dialog.Note.Text);
        // The second paper together with the second orientation holds the plan at the chosen
        // scale, so the note becomes empty.
        dialog.PaperToggles[1].Click();
        dialog.OrientationToggles[1].Click();
        plan.Driver.Frame();
        Assert.Equal(string.Empty, dialog.Note.Text);
    }

    [SkippableFact]
    public void ShowEstimateIsOfferedWithAPriceListAndPutsTheEstimateIntoTheTitleBlock()
    {
        // The PDF's text is read with an external tool, so the test is skipped, not failed, where
        // that tool is absent.
        Skip.If(!File.Exists("/usr/bin/pdftotext"), "poppler-utils (pdftotext) is not installed; .ci/run installs it.");
        using var plan = new PlanFixture();
        var dialog = World.Find<ExportDialogBehaviour>()!;
        dialog.Open();
        // Without a price list there is nothing to estimate from, so the toggle is hidden.
        Assert.False(dialog.EstimateToggle!.Node.ActiveSelf);
        dialog.Panel.Close();

        Norvale.Quote.PriceLists.Received(Norvale.Cabin.Tests.Quote.EstimateTests.ListJson);
        // The dialog is opened anew after the list arrives, and the toggle must now be visible
        // through its whole chain of parents.
        dialog.Open();
        Assert.True(dialog.EstimateToggle.Node.ActiveInHierarchy);
        Assert.Equal(PlanExportDialog.ShowEstimateText, dialog.EstimateToggle.Text);
        dialog.EstimateToggle.Click();
        dialog.ExportButton.Click();
        plan.Driver.Frame(3);

        var text = ReadPdf(dialog.File.Text);
        Assert.Contains("Estimate", text, StringComparison.Ordinal);
        Assert.Contains("€ incl. VAT", text, StringComparison.Ordinal);
    }

    private static string ReadPdf(string path)
    {
        // The "-" sends the extracted text to standard output, and -layout keeps words in roughly
        // their places on the page.
        using var reader = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("pdftotext", ["-layout", path, "-"]) { RedirectStandardOutput = true })!;
        // The output is read to its end before waiting; the other way round, a full pipe could
        // leave both processes waiting for each other.
        var text = reader.StandardOutput.ReadToEnd();
        reader.WaitForExit();
        return text;
    }

    [Fact]
    public void AnExistingFileIsReplacedOnlyOnTheSecondPress()
    {
        using var plan = new PlanFixture();
        var dialog = World.Find<ExportDialogBehaviour>()!;
        dialog.Open();
        var path = dialog.File.Text;
        // The exports folder need not exist before the first export, so the test creates it to put
        // its own file there.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "kept");

        // The first press only asks: the file stays as it was, and the button's text changes to
        // the replace wording.
        dialog.ExportButton.Click();
        plan.Driver.Frame(3);
        Assert.Equal("kept", File.ReadAllText(path));
        Assert.Equal(ExportDialogBehaviour.ReplaceText, dialog.ExportButton.Text);
        Assert.Contains("already exists", dialog.Status.Text, StringComparison.Ordinal);

        dialog.ExportButton.Click();
        // The status changes at once, but the file is written during the following frames, which
        // is why the result is checked only after them.
        Assert.Equal(ExportDialogBehaviour.ExportingText, dialog.Status.Text);
        plan.Driver.Frame(3);
        Assert.Equal("Exported to " + path, dialog.Status.Text);
        // A PDF begins with %PDF, so this shows that the old text was really replaced.
        Assert.StartsWith("%PDF", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(ExportDialogBehaviour.ExportText, dialog.ExportButton.Text);
    }

    [Fact]
    public void TheDialogOpensAgainInTheFolderOfTheLastExport()
    {
        using var plan = new PlanFixture(static c => c.ProjectName = "Lake cabin");
        var dialog = World.Find<ExportDialogBehaviour>()!;
        var elsewhere = Path.Combine(plan.Host.DataPath, "elsewhere");
        dialog.Open();
        dialog.File.SetTextWithoutNotify(Path.Combine(elsewhere, "first.pdf"));
        dialog.Export();
        plan.Driver.Frame(3);
        Assert.True(dialog.LastResult!.Succeeded, dialog.LastResult.Message);
        dialog.Panel.Close();

        dialog.Open();

        // Only the folder is remembered from the last export; the file name comes from the project
        // again, not from "first.pdf".
        Assert.Equal(Path.Combine(elsewhere, "Lake cabin.pdf"), dialog.File.Text);
    }

    [Fact]
    public void ABareFileNameGoesIntoTheExportsFolderAndTildeIsTheHomeFolder()
    {
        using var plan = new PlanFixture();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // Relative paths, with or without subfolders, start at the exports folder. A leading ~
        // becomes the user's home, and absolute paths stay where they are with their ".." steps
        // removed.
        Assert.Equal(Path.Combine(plan.Host.DataPath, "exports", "mine.pdf"), ExportDialogBehaviour.Resolve("mine.pdf"));
        Assert.Equal(Path.Combine(plan.Host.DataPath, "exports", "a", "b.png"), ExportDialogBehaviour.Resolve("a/b.png"));
        Assert.Equal(Path.Combine(home, "plans", "x.pdf"), ExportDialogBehaviour.Resolve("~/plans/x.pdf"));
        Assert.Equal("/srv/x.pdf", ExportDialogBehaviour.Resolve("/srv/../srv/x.pdf"));
    }

    [Fact]
    public void BrowseStepsThroughFoldersAndSaveHereKeepsTheFileName()
    {
        using var plan = new PlanFixture(static c => c.ProjectName = "Lake cabin");
        var dialog = World.Find<ExportDialogBehaviour>()!;
        var root = Path.Combine(plan.Host.DataPath, "exports");
        Directory.CreateDirectory(Path.Combine(root, "Beta"));
        Directory.CreateDirectory(Path.Combine(root, "alpha", "inner"));
        Directory.CreateDirectory(Path.Combine(root, ".hidden"));
        dialog.Open();

        dialog.Browse();
        var browser = dialog.Browser;
        Assert.True(browser.Panel.Node.ActiveSelf);
        Assert.Equal(root, browser.Folder);
        // Upper and lower case sort together, since an ordinal sort would put "Beta" first, and
        // folders starting with a dot are left out. Only direct children are listed, so "inner" is
        // missing here.
        Assert.Equal(["alpha", "Beta"], browser.Listed);

        Press(plan, browser, "alpha");
        Assert.Equal(Path.Combine(root, "alpha"), browser.Folder);
        Assert.Equal(["inner"], browser.Listed);
        Press(plan, browser, FolderBrowserBehaviour.ParentText);
        Assert.Equal(root, browser.Folder);
        Press(plan, browser, "Beta");
        Assert.Equal(FolderBrowserBehaviour.NoSubfoldersText, browser.EmptyLabel.Text);

        // Saving here closes only the picker and joins the chosen folder to the file name the
        // dialog already had.
        browser.SaveHere();
        Assert.False(browser.Panel.Node.ActiveSelf);
        Assert.True(dialog.Panel.Node.ActiveSelf);
        Assert.Equal(Path.Combine(root, "Beta", "Lake cabin.pdf"), dialog.File.Text);

        // Escape closes the picker first, then the dialog.
        dialog.Browse();
        plan.Driver.TapKey(Key.Escape);
        Assert.False(browser.Panel.Node.ActiveSelf);
        Assert.True(dialog.Panel.Node.ActiveSelf);
        Assert.Equal(Path.Combine(root, "Beta", "Lake cabin.pdf"), dialog.File.Text);
    }

    private static void Press(PlanFixture plan, FolderBrowserBehaviour browser, string entry)
    {
        // A frame is run first so that the list and its layout are up to date, because the tap
        // below goes to a screen position. First throws if no active button carries the text, so a
        // missing entry fails here and not in a later assertion.
        plan.Driver.Frame();
        var button = browser.ListContent.Children.Select(static n => n.GetComponent<Button>()).First(b => b is not null && b.Node.ActiveSelf && b.Text == entry)!;
        plan.Driver.Tap(button.RectTransform.ScreenRect.Center, 2);
        plan.Driver.Frame();
    }

    [Fact]
    public void AnEmptyFileNameIsRefusedInWords()
    {
        using var plan = new PlanFixture();
        var dialog = World.Find<ExportDialogBehaviour>()!;
        dialog.Open();
        // Spaces alone count as no file name.
        dialog.File.SetTextWithoutNotify("  ");

        dialog.ExportButton.Click();
        plan.Driver.Frame(2);

        Assert.Equal(ExportDialogBehaviour.NoFileText, dialog.Status.Text);
        // A null result shows that no export was started, and the dialog stays open so that the
        // name can be put right.
        Assert.Null(dialog.LastResult);
        Assert.True(ModalPanelBehaviour.AnyOpen);
    }
}
