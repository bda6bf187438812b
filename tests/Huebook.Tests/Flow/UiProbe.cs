using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.Tests.Flow;

/// <summary>Where a control is on the window, so a flow test can tap it as a user would.</summary>
public static class UiProbe
{
    public static Vector2 CentreInPixels(Component control)
    {
        var rect = control.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{control.name} has no rectangle.");
        return rect.GetPixelRect().center;
    }
}
