using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Events;
using Huebook.Platform.UI.Images;

namespace Huebook.ColouringScreen;

/// <summary>One freestyle swatch; pressing it makes its colour the paint.</summary>
public sealed class FreeColor : Component, IPointerDownHandler
{
    public Image? active;
    public Image? swatch;
    public Color myColor;

    public bool IsActive => active is { enabled: true };

    public void Init(string color)
    {
        // A text that does not parse leaves the parser's result; the bundled palettes hold only valid colours.
        if (!Color.TryParseHtml("#" + color, out myColor))
            Huebook.Platform.Diagnostics.Debug.LogWarning("Unreadable swatch colour '" + color + "'.");
        if (swatch is not null) swatch.color = myColor;
        Deactivate();
    }

    public void OnPointerDown(PointerEventData eventData) => Choose();

    public void Choose()
    {
        if (active is not null) active.enabled = true;
        var engine = SVGManager.Instance;
        engine.freestyleColor = myColor;
        if (!ReferenceEquals(engine.currentFreeColor, this)) engine.ActivateFreeColor(this);
    }

    public void Deactivate()
    {
        if (active is not null) active.enabled = false;
    }
}
