using System.Diagnostics;

namespace Huebook.Bench;

/// <summary>
/// Samples the managed heap and the process working set on a background thread while running, since most of an
/// open happens inside one frame and a sample per frame would miss its peak.
/// </summary>
public sealed class MemorySampler : IDisposable
{
    readonly Thread thread;
    volatile bool running = true;
    long peakManaged, peakWorkingSet;

    public MemorySampler()
    {
        Sample();
        thread = new Thread(Loop) { IsBackground = true, Name = "memory sampler" };
        thread.Start();
    }

    public long PeakManagedBytes => Interlocked.Read(ref peakManaged);
    public long PeakWorkingSetBytes => Interlocked.Read(ref peakWorkingSet);

    void Loop()
    {
        while (running)
        {
            Sample();
            Thread.Sleep(2);
        }
    }

    void Sample()
    {
        var managed = GC.GetTotalMemory(false);
        using var process = Process.GetCurrentProcess();
        var workingSet = process.WorkingSet64;
        if (managed > Interlocked.Read(ref peakManaged)) Interlocked.Exchange(ref peakManaged, managed);
        if (workingSet > Interlocked.Read(ref peakWorkingSet)) Interlocked.Exchange(ref peakWorkingSet, workingSet);
    }

    /// <summary>Stops sampling after one last sample.</summary>
    public void Dispose()
    {
        running = false;
        thread.Join();
        Sample();
    }
}
