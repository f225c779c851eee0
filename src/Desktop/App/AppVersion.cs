using System.Reflection;

namespace TeenPatti.Desktop.App;

/// <summary>
/// The program's version and the commit it was built from. The build stamps the commit into the informational
/// version ("1.0.0+abc123..."); a build made outside a git checkout has none, and says "unknown".
/// </summary>
public static class AppVersion
{
    public static string Line => Describe(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"Teen Patti 1.0.0 (commit 1a2b3c4d5e6f)" from an informational version.</summary>
    public static string Describe(string? informational)
    {
        var text = informational ?? "";
        var plus = text.IndexOf('+');
        var number = plus < 0 ? text : text[..plus];
        var commit = plus < 0 ? "" : text[(plus + 1)..];
        if (number.Length == 0) number = DesktopApp.Version;
        if (commit.Length == 0) commit = "unknown";
        else if (commit.Length > 12) commit = commit[..12];
        return $"Teen Patti {number} (commit {commit})";
    }
}
