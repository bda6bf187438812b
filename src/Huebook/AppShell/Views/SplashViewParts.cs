using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Views;

/// <summary>The parts of the splash the splash controller drives.</summary>
public sealed record SplashViewParts(SceneObject Root, Slider Progress, Text ProgressLabel, SceneObject PanelInternet, Button TryAgain, Animator Animator);
