using Huebook.Platform.Scenes;

namespace Huebook.Services.Advertising;

/// <summary>The object the house promotions run their loading routines on; it lives as long as the advertising manager.</summary>
public sealed class PromotionsRunner : Component;
