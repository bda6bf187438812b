namespace Huebook.Platform.Animation;

/// <summary>Where an animator is: its state, how far through it (1 or more once ended), and the state's length.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length)
{
    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}
