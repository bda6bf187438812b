/*
 * Works by moving a running offset y down from the box's top edge: Apply measures each visible
 * part, Row places it there and advances y, and the final y gives the box height. The parts are
 * found by the names PopupTemplate gives them, and their active flags, set by PopupManager, decide
 * what takes part. Apply keeps no state between calls, so it can run again at any time.
 */
using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Popups;

/// <summary>
/// Stacks the popup's visible parts top to bottom (title, sign and message, buttons) and sizes the box to them,
/// every frame, so a hidden part leaves no gap and a resized window re-wraps the message.
/// </summary>
internal sealed class PopupLayout : Component
{
    const float Padding = 72f;
    const float Side = 64f;
    const float Gap = 44f;
    const float ButtonGap = 28f;
    const float SignGap = 36f;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>
    /// PopupManager.Show also calls this once its buttons exist; a notice without buttons gets its
    /// layout from Start and LateUpdate.
    /// </summary>
    public void Apply()
    {
        var box = GetComponent<RectTransform>();
        if (box is null) return;
        var o = sceneObject;
        var inner = Theme.PopupWidth - 2 * Side;
        var y = Padding;
        // True once a row has been placed, so Gap goes only between rows and never above the
        // first.
        var any = false;

        if (o.Find("Title") is { activeSelf: true } title && title.Find("Text")?.GetComponent<Text>() is { } titleText)
        {
            var rt = title.GetComponent<RectTransform>()!;
            // The width goes in before preferredHeight is read, as the wrapped height depends on
            // it; the 100 is replaced by Row.
            rt.sizeDelta = new Vector2(inner, 100f);
            var h = Math.Max(Theme.HeadingSize * 1.3f, titleText.preferredHeight);
            Row(rt, ref y, h);
            any = true;
        }

        if (o.Find("Middle") is { } middle)
        {
            var sign = middle.Find("Sign");
            var message = middle.Find("Message");
            // Reads the children's own flags, which stay set while Middle is inactive, so Middle
            // can be switched on again later.
            var hasSign = sign is { activeSelf: true };
            var hasMessage = message is { activeSelf: true };
            middle.SetActive(hasSign || hasMessage);
            if (hasSign || hasMessage)
            {
                if (any) y += Gap;
                var h = hasSign ? Theme.PopupSignSize : 0f;
                if (hasMessage)
                {
                    // Beside a sign the message gives up the sign's width and SignGap; the row is
                    // as tall as the taller of the two.
                    var width = hasSign ? inner - Theme.PopupSignSize - SignGap : inner;
                    var rt = message!.GetComponent<RectTransform>()!;
                    rt.sizeDelta = new Vector2(width, 100f);
                    var text = message.Find("Text")?.GetComponent<Text>();
                    if (text is not null)
                    {
                        text.alignment = hasSign ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
                        h = Math.Max(h, text.preferredHeight);
                        rt.sizeDelta = new Vector2(width, h);
                    }
                }
                if (hasSign)
                {
                    var srt = sign!.GetComponent<RectTransform>()!;
                    // A sign alone sits in the middle; beside a message it leads the row.
                    srt.anchorMin = srt.anchorMax = srt.pivot = hasMessage ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f);
                }
                Row(middle.GetComponent<RectTransform>()!, ref y, h);
                // Row keeps the old width, so the full inner width is set here; sign and message
                // are anchored to this row's edges.
                middle.GetComponent<RectTransform>()!.sizeDelta = new Vector2(inner, h);
                any = true;
            }
        }

        if (o.Find("Actions") is { activeSelf: true } actions)
        {
            if (any) y += Gap;
            var rt = actions.GetComponent<RectTransform>()!;
            rt.sizeDelta = new Vector2(inner, Theme.ButtonHeight);
            Row(rt, ref y, Theme.ButtonHeight);
            // Leaves out the hidden button template and children already marked for destruction.
            var shown = actions.Children.Where(c => c.activeSelf && !c.IsDestroyed).ToList();
            if (shown.Count > 0)
            {
                // Equal shares of the width: with an inner width of 800 and two buttons, each is
                // (800 - 28) / 2 = 386 wide and the second starts at 414, ending at 800.
                var w = (inner - ButtonGap * (shown.Count - 1)) / shown.Count;
                for (var i = 0; i < shown.Count; i++)
                {
                    if (shown[i].GetComponent<RectTransform>() is not { } b) continue;
                    b.anchorMin = b.anchorMax = b.pivot = new Vector2(0, 0.5f);
                    b.sizeDelta = new Vector2(w, Theme.ButtonHeight);
                    b.anchoredPosition = new Vector2(i * (w + ButtonGap), 0);
                }
            }
            any = true;
        }

        box.sizeDelta = new Vector2(Theme.PopupWidth, y + Padding);
    }

    /// <summary>
    /// Anchors the part to a single point, so sizeDelta is its real size; y grows downwards while
    /// positions grow upwards, hence the minus.
    /// </summary>
    static void Row(RectTransform rt, ref float y, float height)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = ViewKit.Top;
        rt.anchoredPosition = new Vector2(0, -y);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        y += height;
    }
}
