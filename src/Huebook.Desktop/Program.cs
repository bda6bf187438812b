using Huebook.Desktop;

var commandLine = new DesktopCommandLine();
commandLine.Root.SetAction(parsed =>
{
    DesktopSettings settings;
    try
    {
        settings = commandLine.Resolve(parsed, Environment.GetEnvironmentVariable, warning => Console.Error.WriteLine($"[WARNING] {warning}"));
    }
    catch (SettingsException e)
    {
        Console.Error.WriteLine($"huebook: {e.Message}");
        return 2;
    }
    // Checked before anything starts: without a display SDL would run the app unseen instead of failing.
    if (DisplayCheck.Missing(Environment.GetEnvironmentVariable, DisplayCheck.UsesX11OrWayland) is { } noDisplay)
    {
        Console.Error.WriteLine(noDisplay);
        return 1;
    }
    return DesktopApp.Run(settings);
});
return commandLine.Root.Parse(args).Invoke();
