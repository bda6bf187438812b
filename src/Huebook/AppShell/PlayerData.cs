using System.Text.Json;
using System.Text.Json.Serialization;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;

namespace Huebook.AppShell;

/// <summary>The player's hint count and this run's interstitial counter, kept as JSON under "PlayerData".</summary>
public sealed class PlayerData : SingletonData<PlayerData>
{
    sealed class Events { public Action? onHintValueChanged; }


    [JsonInclude] public int Hint = 3;
    [JsonInclude] public int interstitialAdCounter;

    /// <summary>Raised after every change of <see cref="Hint"/> through <see cref="AddHints"/>.</summary>
    public static event Action? OnHintValueChanged
    {
        add => Engine.Current.Services.Get<Events>().onHintValueChanged += value;
        remove => Engine.Current.Services.Get<Events>().onHintValueChanged -= value;
    }

    /// <summary>Loads the stored record (defaults when missing, empty or unreadable); the counter restarts at 0 in every run.</summary>
    public static void LoadPlayerData()
    {
        var text = PlayerPrefs.GetString(PreferenceKeys.PlayerData);
        PlayerData? loaded = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                loaded = JsonSerializer.Deserialize(text, PlayerDataJson.Default.PlayerData);
            }
            catch (JsonException e)
            {
                Debug.LogError($"Stored player data could not be read ({e.Message}); starting with defaults.");
            }
        }
        Instance = loaded ?? new PlayerData();
        Instance.interstitialAdCounter = 0;
    }

    public static void SavePlayerData() =>
        PlayerPrefs.SetString(PreferenceKeys.PlayerData, JsonSerializer.Serialize(Instance, PlayerDataJson.Default.PlayerData));

    /// <summary>Adds (or, negative, spends) hints; saved with the next save.</summary>
    public static void AddHints(int value)
    {
        Instance.Hint += value;
        Engine.Current.Services.Get<Events>().onHintValueChanged?.Invoke();
    }

    public override string ToString() => $"InterstitialAdCounter: {interstitialAdCounter}  Hint: {Hint}";
}

/// <summary>
/// The record's JSON, generated at build time: the first save comes in the frame that opens the galleries, where
/// building the serializer's metadata by reflection would cost tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(PlayerData))]
internal sealed partial class PlayerDataJson : JsonSerializerContext;
