using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Platform.Tests;

/// <summary>A fresh engine on a manual clock, current for the test's flow, disposed with the test.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Engine = new Engine(Clock);
        Engine.MakeCurrent();
    }

    public ManualClock Clock { get; } = new();
    public Engine Engine { get; }

    public void Frame(double seconds = 1.0 / 60.0)
    {
        Clock.Advance(seconds);
        Engine.RunFrame();
    }

    public void Frames(int n, double seconds = 1.0 / 60.0)
    {
        for (var i = 0; i < n; i++) Frame(seconds);
    }

    public void Dispose() => Engine.Dispose();
}
