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
    return DesktopApp.Run(settings);
});
return commandLine.Root.Parse(args).Invoke();
