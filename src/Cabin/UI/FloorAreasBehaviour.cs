using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;

namespace Norvale.UI;

/// <summary>
/// The project card's areas: the floor inside the walls (the rooms'), the gross area over the
/// outer walls and, with a terrace, its deck. Shown again whenever the plan's rooms change.
/// </summary>
public sealed class FloorAreasBehaviour : Behaviour
{
    public Label? Inside;

    public Label? Gross;

    public Label? Deck;

    /// <summary>The deck's row, shown only while the project has a terrace.</summary>
    public Node? DeckRow;

    public CurrentCabin Cabin = CabinApp.Cabin;

    private PlanSession session = null!;
    private Action? refresh;

    protected override void Awake() => session = PlanSession.Of(Node);

    protected override void OnEnable()
    {
        session.RoomsChanged += refresh ??= Refresh;
        Refresh();
    }

    protected override void OnDisable() => session.RoomsChanged -= refresh;

    /// <summary>Shows the areas of the plan's rooms as last found and of the model.</summary>
    public void Refresh()
    {
        var areas = FloorAreas.Of(Cabin, session.Rooms);
        Set(Inside, areas.Inside);
        Set(Gross, areas.Gross);
        Set(Deck, areas.Deck);
        DeckRow?.SetActive(Cabin.TerraceSettings.ActiveState == TerraceActiveState.Active);
    }

    private static void Set(Label? label, float area)
    {
        if (label is not null)
        {
            label.Text = Room.FormatArea(area);
        }
    }
}
