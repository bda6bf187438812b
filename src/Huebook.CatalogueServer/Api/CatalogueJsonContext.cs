using System.Text.Json.Serialization;
using Huebook.CatalogueServer.Content;

namespace Huebook.CatalogueServer.Api;

/// <summary>Generated JSON metadata: member order follows declaration order, and nothing is found by reflection at run time.</summary>
[JsonSourceGenerationOptions(AllowDuplicateProperties = false, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(HdWallpaperList<PictureRecord>))]
[JsonSerializable(typeof(HdWallpaperList<CategoryRecord>))]
[JsonSerializable(typeof(HdWallpaperList<AdSettingsRecord>))]
[JsonSerializable(typeof(HdWallpaperList<PromotionRecord>))]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(ManifestDocument))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;
