namespace Huebook.Studio;

/// <summary>Entry point of the studio command line.</summary>
internal static class Program
{
    static int Main(string[] args) => StudioCommandLine.Build().Parse(args).Invoke();
}
