/*
 * Holds advert settings filled from JSON by matching each field's name to a key, so renaming a
 * field cuts it off from the server's value.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Huebook.Services;

/// <summary>One record of the advert settings; the keys, misspellings included, are the server's. Only the Android keys are used.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "the server's key names")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "mapped by name, as the server writes them")]
public sealed class HDWALLPAPER
{
    /// <summary>
    /// System.Text.Json ignores public fields by default, hence JsonInclude on each one. A key
    /// missing from the record leaves the initial value: an empty string here, false for the
    /// switches and 0 for the click counts.
    /// </summary>
    [JsonInclude] public string andriod_publisher_id = "";
    [JsonInclude] public bool andriod_banner_ad;
    [JsonInclude] public string andriod_banner_id = "";
    [JsonInclude] public bool andriod_interstital;
    [JsonInclude] public string andriod_interstital_id = "";
    [JsonInclude] public int andriod_interstital_clicks;
    [JsonInclude] public string ios_publisher_id = "";
    [JsonInclude] public string ios_application_id = "";
    [JsonInclude] public bool ios_banner_ad;
    [JsonInclude] public string ios_banner_id = "";
    [JsonInclude] public bool ios_interstital;
    [JsonInclude] public string ios_interstital_id = "";
    [JsonInclude] public int ios_interstital_clicks;
}
