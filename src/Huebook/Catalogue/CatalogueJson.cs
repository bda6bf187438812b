using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Huebook.Catalogue;

/// <summary>
/// Reads and writes the catalogue's JSON lists. Members map by their exact field names; unknown
/// members are ignored and missing ones keep their defaults, so a server that adds or drops a
/// member does not break the app. A JSON null in a string member reads as "", and image_order is
/// also accepted as a numeric string.
/// </summary>
public static partial class CatalogueJson
{
    /// <summary>A picture list, or null when the text is not a picture-list envelope.</summary>
    public static LatestResponse? ParsePictures(string? text)
    {
        var list = Parse(text, Context.Default.LatestResponse);
        if (list is null) return null;
        list.HD_WALLPAPER ??= [];
        list.HD_WALLPAPER.RemoveAll(p => p is null);
        return list;
    }

    /// <summary>A category list, or null when the text is not a category-list envelope.</summary>
    public static CategoryListResponse? ParseCategories(string? text)
    {
        var list = Parse(text, Context.Default.CategoryListResponse);
        if (list is null) return null;
        list.HD_WALLPAPER ??= [];
        list.HD_WALLPAPER.RemoveAll(c => c is null);
        return list;
    }

    /// <summary>Writes every member of every picture, in declaration order.</summary>
    public static string WritePictures(LatestResponse list) =>
        JsonSerializer.Serialize(list ?? new LatestResponse(), Context.Default.LatestResponse);

    static T? Parse<T>(string? text, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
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
