using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery.Views;

/// <summary>
/// One picture card of a <see cref="PictureGridView"/>: its square thumbnail (a soft placeholder tint shows until
/// a texture is set), its caption and the button covering the card.
/// </summary>
public sealed record PictureCardParts(RawImage Thumbnail, Text Caption, Button Button);
