namespace Huebook.Platform.UI.Images;

/// <summary>Whether an image shows whole or by <see cref="Image.fillAmount"/>.</summary>
public enum ImageType
{
    Simple,
    Filled,
}
