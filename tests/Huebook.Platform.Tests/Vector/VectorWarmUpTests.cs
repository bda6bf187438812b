/*
 * Runs VectorWarmUp under a log sink that collects what is written, and expects silence both from
 * a full run and from one cancelled beforehand.
 */
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Platform.Tests.Vector;

public class VectorWarmUpTests
{
    sealed class Lines : ILogSink
    {
        public readonly List<string> written = [];
        /// <summary>
        /// The lock keeps the list whole if messages arrive from several threads.
        /// </summary>
        public void Write(LogLevel level, string message) { lock (written) written.Add($"{level}: {message}"); }
    }

    static readonly VectorUtils.TessellationOptions High = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.05f };

    // Its own picture must import and triangulate cleanly, or the warm-up would stop early (or warn) on every start.
    [Fact]
    public void RunsItsPictureWithoutAWordAndStopsAtOnceWhenCancelled()
    {
        var log = new Lines();
        using (Debug.Capture(log)) VectorWarmUp.Run(High);
        Assert.Empty(log.written);

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // The same sink serves again, as the first check left it empty.
        using (Debug.Capture(log)) VectorWarmUp.Run(High, cancelled.Token);
        Assert.Empty(log.written);
    }
}
