using System.Globalization;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;

namespace Norvale.Desktop.Testing;

/// <summary>
/// Changes the open project and saves it through the program's own save every frame, logging
/// each finished save, so a test can kill the program at any moment of a write. Every state
/// carries its number in several fields; a file mixing two states would show it.
/// </summary>
public sealed class SaveStressBehaviour : Behaviour
{
    public const string ProjectName = "stress";
    public const string SavedPrefix = "SaveStress::saved ";

    private int state;

    /// <summary>The number a project state carries, or null when its fields disagree.</summary>
    public static int? StateOf(CurrentCabin cabin)
    {
        if (!int.TryParse(cabin.HolderPhone, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return null;
        }

        var comments = cabin.Comments ?? Array.Empty<Comment>();
        var agrees = comments.Length == (number % 5) + 1
            && comments.All(c => c.CommentText == cabin.HolderPhone)
            && cabin.HolderEmail == $"state{number}@example.fi";
        return agrees ? number : null;
    }

    protected override void Start()
    {
        var refusal = PlanProjectOpener.Open(ProjectName);
        if (refusal is not null)
        {
            Debug.LogError("SaveStress::" + refusal);
        }

        state = StateOf(CabinApp.Cabin) ?? 0;
    }

    protected override void Update()
    {
        state++;
        var cabin = CabinApp.Cabin;
        var text = state.ToString(CultureInfo.InvariantCulture);
        cabin.HolderPhone = text;
        cabin.HolderEmail = $"state{text}@example.fi";
        var comments = new Comment[(state % 5) + 1];
        for (var i = 0; i < comments.Length; i++)
        {
            comments[i] = new Comment { CommentText = text };
        }

        cabin.Comments = comments;
        CabinInitializeBehaviour.Save(cabin);
        Debug.Log(SavedPrefix + text);
    }
}
