using System.Collections;
using Huebook.Catalogue;
using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Typography;
using Huebook.Services;

namespace Huebook.AppShell;

/// <summary>The splash screen: the progress of start-up, its percentage, and the no-connection panel.</summary>
public sealed class SplashLoader : Component
{
    public Slider progress = null!;
    public SceneObject panelInternet = null!;
    public Button TryAgainBt = null!;
    public Text textProgress = null!;
    public Animator? animator;

    /// <summary>Frames a second the splash is drawn at: its movements are slow fades and a count-up.</summary>
    public const int FramesPerSecond = 30;

    protected override void Awake()
    {
        panelInternet.SetActive(false);
        TryAgainBt.onClick += OnTryAgain;
        FrameRateLimit.Of(sceneObject.Engine).FramesPerSecond = FramesPerSecond;
    }

    protected override void OnDestroy()
    {
        TryAgainBt.onClick -= OnTryAgain;
        FrameRateLimit.Of(sceneObject.Engine).FramesPerSecond = null;
    }

    public void SetMaxProgressValue(float value)
    {
        progress.value = 0;
        progress.maxValue = value;
    }

    /// <summary>Advances one step; the label counts up to the new percentage, one number a frame.</summary>
    public void SetProgressValue()
    {
        var max = progress.maxValue <= 0 ? 1f : progress.maxValue;
        var start = (int)(progress.value / max * 100f);
        var target = (int)((progress.value + 1f) / max * 100f);
        StartCoroutine(CountTo(start, Math.Min(target, 100)));
        progress.value += 1f;
    }

    IEnumerator CountTo(int start, int target)
    {
        for (var i = start + 1; i <= target; i++)
        {
            textProgress.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", i);
            yield return new WaitForEndOfFrame();
        }
    }

    public void ActivatePanelInternet() => panelInternet.SetActive(true);

    public void OnTryAgain()
    {
        panelInternet.SetActive(false);
        SceneQueries.FindObjectOfType<GalleryManager>()?.InitImages();
        SceneQueries.FindObjectOfType<AdManager>()?.InitAds();
        SceneQueries.FindObjectOfType<MySocial>()?.Init();
        SceneQueries.FindObjectOfType<MyAnalytics>()?.Init();
    }

    /// <summary>Offers the start screen over the splash; bound to the splash's own animation, not called by code.</summary>
    public void ShowStartScreen()
    {
        UIScreenManager.Instance.Show(ScreenNames.START_SCREEN);
        animator?.Play("SplashOverlayFadeOut", 0, 0f);
    }
}
