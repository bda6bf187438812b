/*
 * Narrows a horizontal strip by 112 units on either side and puts an arrow button in each freed
 * margin. The buttons become children of the strip's parent, so the strip must already have one,
 * and both call the movement component that is added beside the scroll.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI;

namespace Huebook.Gallery.Views;

/// <summary>The two arrow buttons at the ends of a horizontal strip; the strip's view is narrowed to leave them room.</summary>
public static class ContentMovmentView
{
    const float Room = 112f;
    const float Diameter = 88f;

    public static ContentMovment Build(RectTransform stripView, ScrollRect scroll, string target)
    {
        var holder = stripView.sceneObject.parent!;
        stripView.offsetMin = new Vector2(Room, stripView.offsetMin.Y);
        stripView.offsetMax = new Vector2(-Room, stripView.offsetMax.Y);
        var movement = scroll.sceneObject.AddComponent<ContentMovment>();
        movement.scroll = scroll;
        // Gives the strip's middle, measured from the holder's top, for a strip with top anchors
        // and a top pivot: at -200 and 300 high, the buttons sit at -350.
        var y = stripView.anchoredPosition.Y - stripView.sizeDelta.Y / 2f;
        var left = ControlKit.IconButton(holder, "Left", AppIcons.Back, Diameter, new Vector2(0, 1), new Vector2(Room / 2f, y), Theme.Surface, Theme.Accent);
        left.onClick += movement.Left;
        TapTarget.Mark(left, "button:" + target + "-left");
        var right = ControlKit.IconButton(holder, "Right", AppIcons.Back.Mirrored("forward"), Diameter, new Vector2(1, 1), new Vector2(-Room / 2f, y), Theme.Surface, Theme.Accent);
        right.onClick += movement.Right;
        TapTarget.Mark(right, "button:" + target + "-right");
        return movement;
    }
}
