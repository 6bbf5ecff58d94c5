/*
 * Kills the save stress scene again and again while it writes one project, and after each kill
 * reads the file back in the test's own process. Program and test share the host's data folder, so
 * Read sees what the killed program left. A file passes when it parses, holds a single state and
 * is no older than the last save known. lastSeen carries that state from round to round, so the
 * states may never go backwards.
 */
using System.Globalization;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop.Testing;
using Norvale.Engine;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>A project survives the program being killed at any moment of its saving.</summary>
public sealed class ProjectDurabilityTests
{
    private const int Kills = 50;

    [SkippableFact]
    public void KilledAtRandomMomentsWhileSavingTheProjectFileAlwaysHoldsOneWholeState()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var x = XvfbSession.Start();
        using var host = new HeadlessHost();
        CabinApp.ResetStatics();
        CabinApp.Install();
        try
        {
            // Puts a whole project in state 0 on disk before the first program starts.
            Save(0);
            // The fixed seed repeats the same pauses in each run; where in a save the kill lands
            // still varies with the machine.
            var random = new Random(20261224);
            var lastSeen = 0;
            for (var round = 0; round < Kills; round++)
            {
                int logged;
                using (var app = x.StartProgram("--scene", DeveloperScenes.SaveStress.ToString(CultureInfo.InvariantCulture), "--data-dir", host.DataPath))
                {
                    // Waiting for a first save makes the kill fall among the saves and not into
                    // the program's start.
                    Assert.True(app.WaitForLine(SaveStressBehaviour.SavedPrefix, TimeSpan.FromSeconds(20)), $"round {round}: no save\n{app}");
                    Thread.Sleep(random.Next(0, 120));
                    // Read before the kill, so the program may still finish saves that are missing
                    // from this number.
                    logged = LastLogged(app);
                }

                // Disposing the program killed it (SIGKILL): no exit code ran.
                var state = Read(round);
                // This is a lower bound. With 41 logged and 38 last seen, a file at 41 or 43
                // passes, while 40 means that a save already reported was lost.
                Assert.True(state >= Math.Max(logged, lastSeen), $"round {round}: the file holds state {state}, older than the {Math.Max(logged, lastSeen)} saved before the kill");
                lastSeen = state;
            }

            // A write cut short may leave its temporary file; it is never taken for a project.
            Assert.Equal(new[] { SaveStressBehaviour.ProjectName }, SavedProjectsManager.GetSavedProjectNames());
        }
        finally
        {
            CabinApp.ResetStatics();
        }
    }

    /// <summary>
    /// The highest number after the prefix counts; without such a line the default of 0 keeps Max
    /// from throwing.
    /// </summary>
    private static int LastLogged(RunningProgram app) =>
        app.Lines.Where(l => l.StartsWith(SaveStressBehaviour.SavedPrefix, StringComparison.Ordinal))
            .Select(l => int.Parse(l[SaveStressBehaviour.SavedPrefix.Length..], CultureInfo.InvariantCulture))
            .DefaultIfEmpty(0)
            .Max();

    private static int Read(int round)
    {
        // A fresh cabin for each read, so that no value from an earlier round can stand in for one
        // missing from the file.
        var cabin = new CurrentCabin();
        SavedProjectsManager.CurrentProject = SaveStressBehaviour.ProjectName;
        var result = CabinSerializer.Deserialize(cabin);
        Assert.True(result == ProjectReadResult.Loaded, $"round {round}: the file does not parse ({result}): {File.ReadAllText(CabinSerializer.PathOf(SaveStressBehaviour.ProjectName))}");
        var state = SaveStressBehaviour.StateOf(cabin);
        Assert.True(state is not null, $"round {round}: the file mixes states: {File.ReadAllText(CabinSerializer.PathOf(SaveStressBehaviour.ProjectName))}");
        return state!.Value;
    }

    /// <summary>
    /// Writes the same number into phone, e-mail and comment, so a file put together from two saves
    /// would show values that disagree.
    /// </summary>
    private static void Save(int state)
    {
        var cabin = new CurrentCabin();
        cabin.Clear();
        cabin.ProjectName = SaveStressBehaviour.ProjectName;
        cabin.HolderPhone = state.ToString(CultureInfo.InvariantCulture);
        cabin.HolderEmail = $"state{state}@example.fi";
        cabin.Comments = [new Comment { CommentText = cabin.HolderPhone }];
        Assert.True(CabinSerializer.Serialize(cabin));
    }
}
