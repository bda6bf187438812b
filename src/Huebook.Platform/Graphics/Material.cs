namespace Huebook.Platform.Graphics;

/// <summary>
/// How a renderer colours its mesh: a <see cref="ShaderKind"/>, the colour property "_Color" (white unless set) and the
/// texture property "_MainTex". A renderer that owns its material keeps a copy (<see cref="Material(Material)"/>), so
/// setting one shape's colour is one property write. <see cref="Version"/> grows with every change, so a backend
/// re-reads only materials that changed.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    // "_Color" and "_MainTex" live in fields: a picture copies a material per region, and a copy of two
    // dictionaries each time was most of what building a region allocated. Other properties are rare.
    Color mainColor = Color.white;
    Texture2D? mainTex;
    bool hasMainTex;
    Dictionary<string, Color>? otherColors;
    Dictionary<string, Texture2D?>? otherTextures;
    float checkerDensity = 5f;

    public Material(ShaderKind shader)
    {
        this.shader = shader;
    }

    /// <summary>A copy of <paramref name="other"/>: its kind, name, colours and textures (the textures are shared).</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        shader = other.shader;
        name = other.name;
        checkerDensity = other.checkerDensity;
        mainColor = other.mainColor;
        mainTex = other.mainTex;
        hasMainTex = other.hasMainTex;
        if (other.otherColors is { } colors) otherColors = new Dictionary<string, Color>(colors, StringComparer.Ordinal);
        if (other.otherTextures is { } textures) otherTextures = new Dictionary<string, Texture2D?>(textures, StringComparer.Ordinal);
    }

    public string name { get; set; } = "";

    public ShaderKind shader { get; }

    /// <summary>Grows by one on every change.</summary>
    public int Version { get; private set; }

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>"_MainTex"; for <see cref="ShaderKind.HighlightCheckered"/> the built-in checker when none is set.</summary>
    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureProperty) ?? (shader == ShaderKind.HighlightCheckered ? Checker : null);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>
    /// Checker texture repeats per world unit (<see cref="ShaderKind.HighlightCheckered"/> only); the default 5 makes
    /// cells of 10 picture units, visible on a whole picture and still a pattern when zoomed in on one region.
    /// </summary>
    public float checkerScale
    {
        get => checkerDensity;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The checker scale must be positive and finite.");
            checkerDensity = value;
            Changed();
        }
    }

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) mainColor = value;
        else (otherColors ??= new(StringComparer.Ordinal))[property] = value;
        Changed();
    }

    /// <summary>The colour property, or white when it was never set.</summary>
    public Color GetColor(string property) =>
        property == ColorProperty ? mainColor : otherColors is { } colors && colors.TryGetValue(property, out var c) ? c : Color.white;

    public bool HasProperty(string property) =>
        property == ColorProperty || (property == MainTextureProperty && hasMainTex) ||
        (otherColors?.ContainsKey(property) ?? false) || (otherTextures?.ContainsKey(property) ?? false);

    public void SetTexture(string property, Texture2D? value)
    {
        if (property == MainTextureProperty)
        {
            mainTex = value;
            hasMainTex = true;
        }
        else (otherTextures ??= new(StringComparer.Ordinal))[property] = value;
        Changed();
    }

    void Changed()
    {
        Version++;
        GraphicsChanges.Note();
    }

    public Texture2D? GetTexture(string property) =>
        property == MainTextureProperty ? mainTex : otherTextures?.GetValueOrDefault(property);

    /// <summary>
    /// The shared checker of the highlight: 2 × 2 texels of a light and a darker grey, drawn with wrap addressing and
    /// nearest sampling, so each texel is one cell.
    /// </summary>
    public static Texture2D Checker { get; } = MakeChecker();

    static Texture2D MakeChecker()
    {
        var t = new Texture2D(2, 2) { name = "checker" };
        var light = Color.FromBytes(235, 235, 235);
        var dark = Color.FromBytes(190, 190, 190);
        t.SetPixel(0, 0, light);
        t.SetPixel(1, 1, light);
        t.SetPixel(1, 0, dark);
        t.SetPixel(0, 1, dark);
        t.Apply();
        return t;
    }

    public override string ToString() => $"{name} ({shader})";
}
