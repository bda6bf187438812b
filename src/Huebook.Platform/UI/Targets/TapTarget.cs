using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI.Targets;

/// <summary>
/// Gives a tappable control a stable name ("button:back", "cell:dog.svg") by which scripts and outside checks find
/// it; <see cref="TapTargets"/> lists the named controls a tap would reach right now. The name is either fixed or
/// read from <see cref="nameSource"/> each time, for a control whose meaning follows data bound later.
/// </summary>
public sealed class TapTarget : Component
{
    public string? targetName { get; set; }

    /// <summary>When set, wins over <see cref="targetName"/>; null or empty leaves the control unlisted.</summary>
    public Func<string?>? nameSource { get; set; }

    public string? Name => nameSource is { } source ? source() : targetName;

    /// <summary>Names the control's object (adding the component once).</summary>
    public static TapTarget Mark(Component control, string name) => Mark(control.sceneObject, name);

    public static TapTarget Mark(SceneObject o, string name)
    {
        var t = o.GetComponent<TapTarget>() ?? o.AddComponent<TapTarget>();
        t.targetName = name;
        t.nameSource = null;
        return t;
    }

    public static TapTarget Mark(SceneObject o, Func<string?> name)
    {
        var t = o.GetComponent<TapTarget>() ?? o.AddComponent<TapTarget>();
        t.nameSource = name;
        return t;
    }

    /// <summary>A caption as a name part: lower case, every run of other characters than letters and digits one dash ("Try again!" → "try-again").</summary>
    public static string Slug(string caption)
    {
        var b = new System.Text.StringBuilder(caption.Length);
        foreach (var ch in caption.Trim())
        {
            if (char.IsLetterOrDigit(ch)) b.Append(char.ToLowerInvariant(ch));
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
        }
        if (b.Length > 0 && b[^1] == '-') b.Length--;
        return b.ToString();
    }
}
