namespace Norvale.TopView;

/// <summary>The kind of a catalog entry and of the plan object made from it; stored as an int.</summary>
public enum AssetType
{
    none = 0,
    window = 1,
    door = 2,
    furniture = 3,
}
