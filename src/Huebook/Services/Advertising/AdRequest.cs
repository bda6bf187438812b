namespace Huebook.Services.Advertising;

/// <summary>What an advert is asked for with. The app asks for nothing in particular: no keywords, no test devices, no extras.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; } = [];
}
