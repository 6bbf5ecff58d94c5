namespace Norvale;

/// <summary>Design defaults, limits and distances; lengths in metres, thicknesses in tenths of a metre.</summary>
public static class Constants
{
    /// <summary>Stored-settings key set to 1 once a project was registered or a partner request sent.</summary>
    public const string userRegistrationKey = "fjdkalsjdklfjaklehkjaehrgjkaldf234##";

    /// <summary>Name of a new project; as the current project it means that no saved project is selected.</summary>
    public const string defaultProjectName = "project name";

    public const float defaultBuildingWidth = 4.0f;
    public const float defaultBuildingHeight = 2.1f;
    public const float defaultBuildingLength = 4.0f;
    public const float defaultRoofHeight = 1.0f;
    public const float defaultRoofOverhang = 1.0f;

    /// <summary>44 mm.</summary>
    public const float defaultWallThickness = 0.44f;

    /// <summary>20 mm.</summary>
    public const float defaultFloorThickness = 0.2f;

    public const float defaultRoofThickness = 0.12f;

    public const float minBuildingWidth = 1.5f;
    public const float minBuildingHeight = 1.5f;
    public const float minBuildingLength = 1.5f;
    public const float minRoofHeight = 0.0f;
    public const float minOverhang = 0.2f;

    /// <summary>Roof overhang on the sides other than the one the user sets.</summary>
    public const float overhangValueForOtherSides = 0.2f;

    public const float maxBuildingWidth = 10.0f;
    public const float maxBuildingHeight = 2.9f;
    public const float maxBuildingLength = 12.0f;
    public const float maxRoofHeight = 2.0f;

    /// <summary>Maximum roof overhang.</summary>
    public const float maxOverhand = 2.0f;

    /// <summary>Width of the side terrace on the right (terrace model C).</summary>
    public const float rightTerraceWidht = 2.2f;

    /// <summary>Depth of the front terrace (terrace model A).</summary>
    public const float frontTerraceWidht = 2.2f;

    /// <summary>z of every plan element.</summary>
    public const float topViewElementsZ = -5.0f;

    /// <summary>Clearance a door or window keeps from other objects beyond each of its ends along the wall.</summary>
    public const float distanceFromObjectToObstacles = 0.1f;

    /// <summary>Shortest allowed wall.</summary>
    public const float minWallLength = 1.0f;

    /// <summary>How far a door or window may be dragged off its footprint before it leaves its wall.</summary>
    public const float distanceToSnapOffTheWall = 0.3f;

    public const float pillarWidth = 0.2f;
}
