using System.Collections;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Timing;

/// <summary>A running resumable routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind { None, NextFrame, ScaledTime, UnscaledTime, EndOfFrame, Custom, Operation, Routine }

    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal int resumeFrame;
    internal double resumeTime;
    internal object? waitOn;

    internal Coroutine(Component? owner, string? name, IEnumerator routine)
    {
        Owner = owner;
        Name = name;
        stack.Push(routine);
    }

    public Component? Owner { get; }

    /// <summary>The name it was started under, or null.</summary>
    public string? Name { get; }

    public bool IsFinished { get; internal set; }
}
