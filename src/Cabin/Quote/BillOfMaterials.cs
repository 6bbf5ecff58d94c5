using System.Text.Json.Serialization;

namespace Norvale.Quote;

/// <summary>What the cabin is made of, measured from the project model (see <see cref="BillBuilder"/>).</summary>
public sealed record BillOfMaterials([property: JsonPropertyName("lines")] IReadOnlyList<BillLine> Lines)
{
    /// <summary>The line of <paramref name="kind"/>, or none (item lines by their asset id).</summary>
    public BillLine? Line(string kind, string? assetId = null)
    {
        foreach (var line in Lines)
        {
            if (line.Kind == kind && line.AssetId == assetId)
            {
                return line;
            }
        }

        return null;
    }
}
