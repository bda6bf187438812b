using Huebook.Platform.Graphics;

namespace Huebook.AppShell.Views;

/// <summary>The app's colours and sizes; sizes are reference units of the 1080 × 1920 canvas.</summary>
public static class Theme
{
    // Colours: a warm off-white page, white cards, a coral accent, plum-grey type.
    public static Color Background => Hex(0xFFF7EF);
    public static Color Surface => Hex(0xFFFFFF);
    public static Color Accent => Hex(0xFF7A59);
    public static Color AccentText => Hex(0xFFFFFF);

    /// <summary>A pale wash of the accent for secondary buttons and badges.</summary>
    public static Color AccentSoft => Hex(0xFFE6DE);

    /// <summary>Finished things: check marks and completed colours.</summary>
    public static Color Success => Hex(0x2DB37A);
    public static Color TextPrimary => Hex(0x3B2F3F);
    public static Color TextSecondary => Hex(0x8E8291);
    public static Color Track => Hex(0xF2E4D8);
    public static Color Shadow => new(0.35f, 0.2f, 0.12f, 0.16f);
    public static Color Scrim => new(0.16f, 0.1f, 0.12f, 0.45f);
    public static Color Fade => Background;

    /// <summary>The caution sign of popups: a warm amber that reads as "careful" without alarm.</summary>
    public static Color Caution => Hex(0xFFA62B);

    /// <summary>The emblem's blobs and the page's soft background dots.</summary>
    public static IReadOnlyList<Color> Palette { get; } =
    [
        Hex(0xFF7A59), // coral
        Hex(0xFFC54D), // sunflower
        Hex(0x3CC4B0), // teal
        Hex(0x8B7BF0), // violet
        Hex(0x5BB6FF), // sky
        Hex(0xFF8FB5), // pink
    ];

    /// <summary>Soft tints shown where a thumbnail has not arrived yet.</summary>
    public static IReadOnlyList<Color> Placeholders { get; } =
    [
        Hex(0xFFE3D8),
        Hex(0xFFF0CC),
        Hex(0xD5F3EE),
        Hex(0xE6E1FC),
        Hex(0xDCEEFF),
        Hex(0xFFE1EC),
    ];

    // Type sizes
    public const float TitleSize = 150f;
    public const float HeadingSize = 60f;
    public const float BodySize = 44f;
    public const float CaptionSize = 36f;
    public const float ButtonTextSize = 50f;
    public const float LabelSize = 40f;

    // Shapes
    public const float CardRadius = 40f;
    public const float ThumbnailRadius = 28f;
    public const float ShadowSoftness = 44f;
    public const float ShadowOffset = 12f;
    public const float Margin = 48f;
    public const float Gap = 36f;
    public const float ButtonHeight = 128f;
    public const float TopBarHeight = 190f;
    public const float ProgressHeight = 30f;

    // Popups
    public const float PopupWidth = 880f;
    public const float PopupRadius = 56f;
    public const float PopupSignSize = 132f;

    // Motion
    // A switch fades out and then in: 0.2 s each keeps it visible without making every switch wait.
    public const float FadeSeconds = 0.2f;
    public const float OverlayFadeSeconds = 0.5f;

    /// <summary>Sorting order of the fader, above every screen.</summary>
    public const int FaderSortingOrder = 1000;

    /// <summary>Sorting order of popup boxes: above every screen, below the fader.</summary>
    public const int PopupSortingOrder = 900;

    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
