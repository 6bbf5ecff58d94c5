using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;

namespace Norvale.VolumetricView.Terraces;

/// <summary>
/// Instantiates the terrace of the model's terrace model beside the building and sizes and
/// places it from the building, the roof overhang and the floor thickness. Its node sits at the
/// building origin.
/// </summary>
public sealed class TerraceBehaviour : CabinDependantBehaviour
{
    /// <summary>Model A's deck lies this far behind the back outline, measured to its node.</summary>
    public const float BackTerraceOffset = 1.4f;

    /// <summary>Model B's node lies this far in front of the overhang's end.</summary>
    public const float RoofedTerraceOffset = 2f;

    /// <summary>Model C's deck centre lies this far beyond the +x outline; the deck is twice as wide.</summary>
    public const float SideTerraceOffset = 1f;

    public const float SideTerraceWidth = 2f;

    public Template? TerraceTemplateA;
    public Template? TerraceTemplateB;
    public Template? TerraceTemplateC;

    /// <summary>The terrace made; none when the model has none.</summary>
    public Node? Terrace { get; private set; }

    protected override void Awake()
    {
        var settings = CabinSettings.TerraceSettings;
        if (settings.ActiveState == TerraceActiveState.None || settings.Model == TerraceModel.None)
        {
            return;
        }

        var template = settings.Model switch
        {
            TerraceModel.A => TerraceTemplateA,
            TerraceModel.B => TerraceTemplateB,
            TerraceModel.C => TerraceTemplateC,
            var other => throw new ArgumentOutOfRangeException(nameof(CabinSettings), other, "The terrace model is A, B or C."),
        };
        if (template is null)
        {
            return;
        }

        var d = CabinSettings.BuildingDimentions;
        float w = d.X, l = d.Z, o = CabinSettings.RoofOverhang;
        Terrace = template.Instantiate(Node);
        var t = Terrace.Transform;
        switch (settings.Model)
        {
            case TerraceModel.A:
                t.LocalScale = new Vector3(w, 1, 1);
                t.LocalPosition = new Vector3(0, 0, -BackTerraceOffset - (l / 2f));
                break;
            case TerraceModel.B:
                t.LocalScale = new Vector3(w, 1, 1);
                t.LocalPosition = new Vector3(0, 0, RoofedTerraceOffset - o - (l / 2f));
                break;
            default:
                var reach = CabinSettings.RoofType == RoofType.DoubleSided ? o : 0f;
                t.LocalEulerAngles = new Vector3(0, 270, 0);
                t.LocalScale = new Vector3(l + reach, CabinSettings.FloorThickness * 0.1f, SideTerraceWidth);
                t.LocalPosition = new Vector3((w * 0.5f) + SideTerraceOffset, 0, reach * -0.5f);
                break;
        }
    }
}
