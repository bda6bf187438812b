namespace Huebook.Services.Advertising;

/// <summary>An advert on screen, for the state report: its kind ("banner", "interstitial", "rewarded"), the promotion and
/// the picture it shows, and the seconds its countdown still shows (0 when it has none or it has run out).</summary>
public sealed record AdvertShowing(string Kind, string Promotion, string Picture, int Countdown);
