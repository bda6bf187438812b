using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.ColouringScreen;
using Huebook.Platform.Input;

namespace Huebook.Tests.Colouring;

/// <summary>Opening pictures that ask for too much, or for a lot: the frames go on, and past the budget the picture is refused.</summary>
public sealed class PictureBudgetTests : IDisposable
{
    readonly ColouringHost app = new(screenBuilder: ColoringScreenView.Build);
    readonly ManualResetEventSlim release = new();

    public void Dispose()
    {
        release.Set();
        app.Dispose();
        release.Dispose();
    }

    /// <summary>
    /// The host yields a millisecond between frames while a worker is busy, so this many frames are a few seconds:
    /// far more than a refusal needs, far less than the tens of seconds the same pictures took to build before.
    /// </summary>
    const int RefusalFrames = 5000;

    static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    static readonly string Checkout = FindCheckout();

    static string FindCheckout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the checkout.");
    }

    /// <summary>The 5,000-region picture of the studio's stress generator, the busiest we make.</summary>
    static string StressPicture => Path.Combine(Checkout, "tests", "Huebook.Studio.Tests", "Fixtures", "stress_5000.svg");

    void Open(string file, string? svg = null)
    {
        if (svg is not null) File.WriteAllText(Path.Combine(app.DataFolder, file), svg);
        app.Store.SetBasicState();
        app.Store.SetSVGString(new HDWallpaper { id = "1", wallpaper_image = "https://127.0.0.1:1/p/" + file });
    }

    bool InMain() => GlobalSceneManager.Instance.ActivePart == SceneNames.MAIN;

    public static TheoryData<string, int, string> OverComplex => new()
    {
        // Before, this one held the frame for about 25 s and 1.4 GB, then opened.
        { "scribble.svg", 10_000, "cross each other in more than" },
        // Before, this one did not finish in 300 s.
        { "million.svg", 1_000_000, "the limit for one contour" },
    };

    [Theory]
    [MemberData(nameof(OverComplex))]
    public void OverComplexPictureIsRefusedInsteadOfFreezingTheApp(string file, int points, string limit)
    {
        Open(file, Pictures.Scribble(points));
        var frames = 0;
        Assert.True(app.Host.RunUntil(() => ++frames > RefusalFrames || app.Screen.LoadingLabel == SVGManager.CannotOpenText, Generous.TotalSeconds),
            "the picture was neither built nor refused");
        Assert.InRange(frames, 1, RefusalFrames);
        Assert.Equal(SVGManager.CannotOpenText, app.Screen.loadingText!.text);
        Assert.False(app.Screen.loadingCircle!.sceneObject.activeSelf, "the circle spins on as if something were loading");
        Assert.True(app.Log.Contains("Could not open " + file + ": it is beyond what can be drawn: "), "no log line");
        Assert.True(app.Log.Contains(limit), "the log does not name the limit");
        Assert.False(app.Screen.IsOverlayRemoved);
        Assert.Empty(app.Engine.shapes);
        Assert.True(File.Exists(Path.Combine(app.DataFolder, file)), "a refused picture stays on disk");

        app.Host.Key(KeyCode.Escape);
        Assert.True(app.Host.RunUntil(InMain, Generous.TotalSeconds), "back did not leave the refused picture");
    }

    [Fact]
    public void HeavyPictureBuildsWhileFramesGoOnAndBackCancelsIt()
    {
        // The worker is held back, so the frames run while it is certainly still busy.
        Task? worker = null;
        app.Host.Engine.Services.RunWorker = work => worker = Task.Run(() => { release.Wait(); work(); });
        File.Copy(StressPicture, Path.Combine(app.DataFolder, "stress.svg"));
        Open("stress.svg");
        Assert.True(app.Host.RunUntil(() => app.Engine.preparing is not null, Generous.TotalSeconds));
        var work = app.Engine.preparing!;
        var circle = app.Screen.loadingCircle!.sceneObject;
        var turned = circle.localRotation;
        app.Host.Frames(30);
        Assert.NotEqual(turned, circle.localRotation);
        Assert.False(work.isDone);

        app.Host.Key(KeyCode.Escape);
        Assert.True(app.Host.RunUntil(InMain, Generous.TotalSeconds), "back did not leave the picture being built");
        release.Set();
        Assert.True(worker!.Wait(Generous));
        app.Host.Frame();
        Assert.True(work.IsCancelled);
        Assert.Empty(app.Engine.shapes);

        // Opened again without holding it, it builds to the end, its shapes spread over many frames.
        Open("stress.svg");
        Assert.True(app.Host.RunUntil(() => app.Engine.preparing is { isDone: true } again && again != work, Generous.TotalSeconds));
        // Some frame shows the build under way: neither none nor all of the regions.
        var partial = false;
        Assert.True(app.Host.RunUntil(() =>
        {
            partial |= app.Engine.shapes.Count is > 0 and < 5000;
            return app.Screen.IsOverlayRemoved;
        }, Generous.TotalSeconds));
        Assert.True(app.Engine.shapes.Count > 5000);
        Assert.True(partial, "the regions were all built in one frame");
    }

    [Fact]
    public void CataloguePicturesStayFarInsideTheBudget()
    {
        const int room = 8;
        var pictures = Directory.GetFiles(Path.Combine(Checkout, "catalogue", "pictures"), "*.svg").Append(StressPicture).ToList();
        Assert.True(pictures.Count > 10);
        foreach (var path in pictures)
        {
            var special = Path.GetFileName(path).Contains("_special", StringComparison.Ordinal);
            var made = PicturePreparation.Make(new PicturePreparation.Request(Path.GetFileName(path), path, null,
                special ? 1 : 0, special ? 2 : 1, special), CancellationToken.None);
            Assert.Null(made.failure);
            var b = made.budget;
            var why = $"{Path.GetFileName(path)}: {b.LongestContour} points in a contour, {b.Points} points, {b.Crossings} crossings, "
                + $"{b.CrossingTests} tests, {b.PlannedTriangles} triangles, {b.PlannedBytes} bytes";
            Assert.True(b.LongestContour * room <= b.MaxContourPoints && b.Points * room <= b.MaxPoints && b.Crossings * room <= b.MaxCrossings && b.CrossingTests * room <= b.MaxCrossingTests
                && b.PlannedTriangles * room <= b.MaxTriangles && b.PlannedBytes * room <= b.MaxBytes, why);
        }
    }
}
