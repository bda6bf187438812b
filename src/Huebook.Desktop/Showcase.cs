/*
 * Turns a showcase name into a scene that can be loaded. Register stores a callback under one
 * fixed scene name and returns that name; the callback chooses the views by the name it captured.
 * Some cases stack views: the popup goes over the controls and the fader over the picture grid.
 * Grid fills its cards through SampleArt, which draws from a seed, so the same seed, size and
 * theme give the same picture.
 */
using System.Numerics;
using Huebook.AppShell.Popups;
using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Gallery.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Desktop;

/// <summary>
/// Scenes that show one view with sample content and no app logic, for looking at the views in the window
/// (<c>--showcase NAME</c>) and for window tests that need a known picture.
/// </summary>
internal static class Showcase
{
    public const string SceneName = "Showcase";

    /// <summary>
    /// Register does not check names against this list. "grid" has no case there and reaches its
    /// view through the default branch, as would a name added here without a case.
    /// </summary>
    public static readonly string[] Names = ["controls", "popup", "splash", "panel", "grid", "start", "fader", "meshes"];

    static readonly string[] captions =
    [
        "Sunny meadow", "Koi pond", "Hot-air balloons", "Lighthouse at dusk", "Tea party",
        "Mountain cabin", "Butterfly garden", "City skyline", "Coral reef", "Autumn fox",
    ];

    /// <summary>Registers the showcase scene for <paramref name="name"/> and returns the scene to load.</summary>
    public static string Register(Engine engine, string name)
    {
        // Registered outside the scene callback, so the template is in place before the "popup"
        // case calls Show.
        engine.RegisterTemplate(MPConstants.PopupPath, PopupTemplate.Build);
        engine.RegisterScene(SceneName, _ =>
        {
            switch (name)
            {
                case "controls":
                    ControlsShowcaseView.Build(null);
                    break;
                case "popup":
                    ControlsShowcaseView.Build(null);
                    new PopupManager().Show(new Popup
                    {
                        title = "Reset all pictures?",
                        message = "Every picture you have coloured starts over. This cannot be undone.",
                        signType = SignType.Caution,
                        popupActions =
                        [
                            new PopupAction("Cancel", ColorCode.CC_GREEN, ActionType.No),
                            new PopupAction("Reset", ColorCode.CC_RED, ActionType.Yes),
                        ],
                    });
                    break;
                case "splash":
                case "panel":
                    // Both names share this splash, and "panel" only switches on one more object.
                    // The label is not computed from the bar, so change them together: 4 of 9 is
                    // 44%.
                    var splash = SplashView.Build(null);
                    splash.Progress.maxValue = 9;
                    splash.Progress.value = 4;
                    splash.ProgressLabel.text = "44%";
                    if (name == "panel") splash.PanelInternet.SetActive(true);
                    break;
                case "start":
                    var root = SplashView.Build(null).Root;
                    // The lookup is by name, so SplashView must keep an object called "Overlay"
                    // under its root for this case to work.
                    root.Find("Overlay")!.SetActive(false);
                    StartScreenView.Build(root);
                    break;
                case "fader":
                    // The grid is built first so that the half-finished fade has a picture to
                    // cover.
                    Grid();
                    var fader = FaderView.Build(new SceneObject("Fader"));
                    fader.Animator.Play(FaderView.FadeOutState, 0, 0.5f);
                    fader.Animator.speed = 0f; // hold half-way
                    break;
                case "meshes":
                    Rendering.World.MeshShowcase.Build();
                    break;
                default:
                    Grid();
                    break;
            }
        });
        return SceneName;
    }

    static void Grid()
    {
        var grid = PictureGridView.Build(new SceneObject("Main"));
        grid.SetItems(captions.Length, (i, card) =>
        {
            card.Caption.text = captions[i];
            // Cards 2, 5 and 8 get no sample texture, so cards with and without art can be seen
            // side by side.
            if (i % 3 != 2) card.Thumbnail.texture = SampleArt(i, 256);
        });
    }

    /// <summary>A small generated picture: soft rings and dots in the theme's colours.</summary>
    internal static Texture2D SampleArt(int seed, int size)
    {
        var texture = new Texture2D(size, size);
        // A fixed seed makes the random sequence repeatable. Adding or reordering rng calls below
        // changes every sample picture.
        var rng = new Random(seed * 7919 + 17);
        var palette = Theme.Palette;
        // The remainder wraps large seeds round the list; a negative seed would give a negative
        // index, so seeds start at 0.
        var background = Theme.Placeholders[seed % Theme.Placeholders.Count];
        // ToArray is needed: without it the query would run again for each pixel and draw new
        // random blobs each time. Radii run from 0.12 to 0.37 of the size, about 31 to 95 pixels
        // at 256.
        var blobs = Enumerable.Range(0, 7).Select(_ => (
            Centre: new Vector2(rng.NextSingle() * size, rng.NextSingle() * size),
            Radius: size * (0.12f + rng.NextSingle() * 0.25f),
            Colour: palette[rng.Next(palette.Count)])).ToArray();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = background;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                foreach (var (centre, radius, colour) in blobs)
                {
                    var d = Vector2.Distance(p, centre);
                    // Coverage falls from 1 to 0 over the last pixel inside the radius, which
                    // smooths the rim: half a pixel inside gives 0.5. Later blobs are blended over
                    // earlier ones.
                    var edge = Math.Clamp(radius - d, 0f, 1f);
                    if (edge <= 0f) continue;
                    // A lighter ring inside each blob, like a coloured-in region with its outline.
                    var ring = Math.Abs(d - radius * 0.62f) < size * 0.012f ? 0.35f : 0f;
                    var tone = Color.Lerp(colour, Color.white, ring);
                    c = Color.Lerp(c, tone, edge);
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }
}
