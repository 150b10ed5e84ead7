using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Vallorin.Server.Content;

/// <summary>
/// The read-only content calls: GET content/BUCKET/BADGE/catalogue.json and content/BUCKET/BADGE/bundles/NAME. Only
/// the packed names answer; any other bucket, badge or name is a 404, so no request reaches a file by its path.
/// </summary>
public static class ContentEndpoints
{
    public static void Map(IEndpointRouteBuilder app, PackedContent content)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(content);
        app.MapGet("/content/{bucket}/{badge}/catalogue.json", (string bucket, string badge) =>
            Matches(content, bucket, badge) ? Results.Bytes(content.Catalogue, "application/json") : Results.NotFound());
        app.MapGet("/content/{bucket}/{badge}/bundles/{name}", (string bucket, string badge, string name) =>
            Matches(content, bucket, badge) && content.Bundle(name) is { } bytes ? Results.Bytes(bytes, "application/zip") : Results.NotFound());
    }

    private static bool Matches(PackedContent content, string bucket, string badge) =>
        string.Equals(bucket, content.Bucket, StringComparison.Ordinal) && string.Equals(badge, content.Badge, StringComparison.Ordinal);
}
