using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Huebook.Catalogue;

/// <summary>
/// Reads and writes the catalogue's JSON lists. Members map by their exact field names; unknown
/// members are ignored and missing ones keep their defaults, so a server that adds or drops a
/// member does not break the app. A JSON null in a string member reads as "", and image_order is
/// also accepted as a numeric string. The envelope itself is strict: a text that is not an object whose
/// "HD_WALLPAPER" is an array of records, or a record member of the wrong type, is no list at all, so a
/// broken answer can never pass for an empty or partial one.
/// </summary>
public static partial class CatalogueJson
{
    /// <summary>What reading a list gave: the list, or why there is none; and how many null records were left out.</summary>
    public readonly record struct Reading<T>(T? List, string? Problem, int NullRecords) where T : class;

    /// <summary>A picture list, or null when the text is not a picture-list envelope.</summary>
    public static LatestResponse? ParsePictures(string? text) => ReadPictures(text).List;

    /// <summary>A category list, or null when the text is not a category-list envelope.</summary>
    public static CategoryListResponse? ParseCategories(string? text) => ReadCategories(text).List;

    public static Reading<LatestResponse> ReadPictures(string? text)
    {
        var (list, problem) = Parse(text, Context.Default.LatestResponse);
        if (list is null) return new(null, problem, 0);
        if (list.HD_WALLPAPER is null) return new(null, "\"HD_WALLPAPER\" is null", 0);
        return new(list, null, list.HD_WALLPAPER.RemoveAll(p => p is null));
    }

    public static Reading<CategoryListResponse> ReadCategories(string? text)
    {
        var (list, problem) = Parse(text, Context.Default.CategoryListResponse);
        if (list is null) return new(null, problem, 0);
        if (list.HD_WALLPAPER is null) return new(null, "\"HD_WALLPAPER\" is null", 0);
        return new(list, null, list.HD_WALLPAPER.RemoveAll(c => c is null));
    }

    /// <summary>Writes every member of every picture, in declaration order.</summary>
    public static string WritePictures(LatestResponse list) =>
        JsonSerializer.Serialize(list ?? new LatestResponse(), Context.Default.LatestResponse);

    static (T? List, string? Problem) Parse<T>(string? text, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return (null, "the text is empty");
        try
        {
            var list = JsonSerializer.Deserialize(text, info);
            return list is null ? (null, "the text is null") : (list, null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Parser messages carry the path and position, enough to find the fault on the server.
            var message = e.Message.Length > 300 ? e.Message[..300] + "…" : e.Message;
            return (null, message);
        }
    }

    [JsonSourceGenerationOptions(
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        Converters = [typeof(EmptyWhenNullString), typeof(LenientInt)])]
    [JsonSerializable(typeof(LatestResponse))]
    [JsonSerializable(typeof(CategoryListResponse))]
    partial class Context : JsonSerializerContext
    {
    }

    /// <summary>Strings are never null in the records: a JSON null reads as "" and a null field writes as "".</summary>
    sealed class EmptyWhenNullString : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                _ => throw new JsonException($"Expected a string, found {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }

    /// <summary>image_order is a number, but a numeric string or a null is accepted too.</summary>
    sealed class LenientInt : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    if (reader.TryGetInt32(out var number)) return number;
                    break;
                case JsonTokenType.String:
                    var text = reader.GetString();
                    if (string.IsNullOrWhiteSpace(text)) return 0;
                    if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return parsed;
                    break;
                case JsonTokenType.Null:
                    return 0;
            }
            throw new JsonException($"Expected a 32-bit integer, found {reader.TokenType}.");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value);
    }
}
