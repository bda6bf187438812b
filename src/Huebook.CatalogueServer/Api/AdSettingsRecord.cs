using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Api;

/// <summary>
/// The advert settings record. The key names, misspellings included, are the ones the app maps by name;
/// a key the manifest leaves out keeps false, 0 or "".
/// </summary>
internal sealed record AdSettingsRecord
{
    [JsonPropertyName("andriod_publisher_id")] public string AndriodPublisherId { get; init; } = "";
    [JsonPropertyName("andriod_banner_ad")] public bool AndriodBannerAd { get; init; }
    [JsonPropertyName("andriod_banner_id")] public string AndriodBannerId { get; init; } = "";
    [JsonPropertyName("andriod_interstital")] public bool AndriodInterstital { get; init; }
    [JsonPropertyName("andriod_interstital_id")] public string AndriodInterstitalId { get; init; } = "";
    [JsonPropertyName("andriod_interstital_clicks")] public int AndriodInterstitalClicks { get; init; }
    [JsonPropertyName("ios_publisher_id")] public string IosPublisherId { get; init; } = "";
    [JsonPropertyName("ios_application_id")] public string IosApplicationId { get; init; } = "";
    [JsonPropertyName("ios_banner_ad")] public bool IosBannerAd { get; init; }
    [JsonPropertyName("ios_banner_id")] public string IosBannerId { get; init; } = "";
    [JsonPropertyName("ios_interstital")] public bool IosInterstital { get; init; }
    [JsonPropertyName("ios_interstital_id")] public string IosInterstitalId { get; init; } = "";
    [JsonPropertyName("ios_interstital_clicks")] public int IosInterstitalClicks { get; init; }
}
