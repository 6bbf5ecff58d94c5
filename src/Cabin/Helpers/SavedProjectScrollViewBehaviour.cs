using Norvale.Engine;
using Norvale.Helpers;

namespace Norvale.UI;

/// <summary>The saved-projects list: one entry per project file, created as children of its node.</summary>
public sealed class SavedProjectScrollViewBehaviour : Behaviour
{
    public Template? EntryTemplate;

    protected override void Awake()
    {
        if (EntryTemplate is null)
        {
            return;
        }

        // The folder's own order means nothing to a person; the list reads alphabetically.
        var names = SavedProjectsManager.GetSavedProjectNames();
        Array.Sort(names, CompareForPeople);
        foreach (var name in names)
        {
            var entry = EntryTemplate.Instantiate<SavedProjectBehaviour>(Node);
            if (entry is not null)
            {
                entry.ProjectName = name;
            }
        }
    }

    private static int CompareForPeople(string a, string b)
    {
        var byLetters = string.Compare(a, b, StringComparison.OrdinalIgnoreCase);
        return byLetters != 0 ? byLetters : string.CompareOrdinal(a, b);
    }
}
