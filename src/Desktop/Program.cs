/*
 * Loads the settings, then takes the first path that applies: help, version, startup benchmark,
 * frame benchmark, or the game itself. The chosen run's result becomes the exit code.
 */
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Bench;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            // Only SettingsException becomes a one-line message and exit code 2; other exceptions
            // pass through.
            options = SettingsLoader.Load(args, SettingsLoader.ProcessEnvironment);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine("teenpatti: " + e.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.Write(SettingsCatalog.HelpText(DesktopApp.Version));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        var s = options.Settings;
        if (s.BenchStartup != StartupBenchKind.None) return StartupBenchmark.Run(s);
        if (s.BenchFrames > 0) return FrameBenchmark.Run(s);
        return DesktopApp.Run(s);
    }
}
