using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Api;

/// <summary>The body of a refused request: a fixed text, never anything taken from the request.</summary>
internal sealed record ErrorBody([property: JsonPropertyName("error")] string Error);
