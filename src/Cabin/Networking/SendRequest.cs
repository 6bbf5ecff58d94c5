using System.Text.Json.Serialization;
using Norvale.Entities;
using Norvale.Quote;

namespace Norvale.Networking;

/// <summary>The body of the send-project request; the members are written in this order under these names.</summary>
public sealed class SendRequest
{
    public string appUserID = string.Empty;
    public string action = "send_project";
    public User user = new();

    /// <summary>Base64 of the plan screenshot's PNG.</summary>
    public string screenshot = string.Empty;

    public JSONStringObject[] comments = Array.Empty<JSONStringObject>();

    /// <summary>Base64 of each photo file, in the order the photos were taken.</summary>
    public JSONStringObject[] photos = Array.Empty<JSONStringObject>();

    // The service's key says "xml"; the content is the project summary CSV.
    public string xml = string.Empty;

    // Members after "xml" are the program's own additions; a service that does not know them ignores them.

    /// <summary>The bill of materials, always sent.</summary>
    public BillOfMaterials bill = new([]);

    /// <summary>The estimate from the price list held; left out without one.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Estimate? estimate;

    /// <summary>
    /// Base64 of the building's 3D model, a glTF binary (.glb); after the members every service
    /// knows, which one that does not know it ignores. Left out when no model could be made.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? model;
}
