using System.Numerics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Colouring;

/// <summary>The tap target behind the picture: a release on it means the tap found no region.</summary>
public sealed class BackgroundCollider : Component
{
    /// <summary>Half size of the target in world units; it reaches well past the picture.</summary>
    public Vector2 halfSize = new(50, 50);

    public bool Contains(Vector3 world)
    {
        var local = world - Huebook.Platform.Graphics.Transforms.GetWorldPosition(sceneObject);
        return MathF.Abs(local.X) <= halfSize.X && MathF.Abs(local.Y) <= halfSize.Y;
    }

    /// <summary>One message per touch that is not on a control.</summary>
    public void OnMouseUpAsButton()
    {
        var count = Input.touchCount;
        // A mouse release without a touch still deserves the message on the desktop.
        if (count == 0 && !Input.IsPointerOverUI()) SVGManager.RaiseTapContextUsed(SVGManager.EmptyAreaText);
        for (var i = 0; i < count; i++)
            if (!Input.IsPointerOverUI(Input.GetTouch(i).fingerId)) SVGManager.RaiseTapContextUsed(SVGManager.EmptyAreaText);
    }
}
