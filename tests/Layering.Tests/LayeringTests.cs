/*
 * Checks the dependency rules from two sides. The project files are read as XML and compared with
 * the Allowed table, and the compiled assemblies are loaded and their references followed by
 * reflection. The two can differ, because the C# compiler leaves a referenced assembly out of the
 * metadata when no code uses it. Another test compares the table with the projects found on disk,
 * so a new project has to be entered there.
 */
using System.Reflection;
using System.Xml.Linq;

/// <summary>
/// Keeps the assemblies in one direction: GameEngine and Protocol know nothing of ours, Realtime.Client builds on
/// Protocol, Client on those three, Server on Protocol and Realtime.Client only, Desktop on everything.
/// </summary>
public class LayeringTests
{
    /// <summary>Every project under src and the projects it may reference.</summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Engine", [] },
        { "Protocol", [] },
        { "Realtime.Client", ["Protocol"] },
        { "Client", ["Engine", "Protocol", "Realtime.Client"] },
        { "Server", ["Protocol", "Realtime.Client"] },
        { "Desktop", ["Client", "Server", "Engine", "Protocol", "Realtime.Client"] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void AProjectReferencesOnlyTheLayersBelowIt(string project, string[] allowed)
    {
        // Except leaves the references that are not allowed; an allowed project that is not
        // referenced is no failure.
        var outside = ProjectReferences(project).Except(allowed).ToList();
        Assert.True(outside.Count == 0, $"{project} references {string.Join(", ", outside)}");
    }

    [Fact]
    public void EveryProjectUnderSrcHasAPlaceInTheLayering()
    {
        var listed = Allowed.Select(row => (string)row[0]).ToHashSet();
        var projects = Directory.GetFiles(Path.Combine(RepositoryRoot, "src"), "*.csproj", SearchOption.AllDirectories)
            .Select(p => Path.GetFileNameWithoutExtension(p));
        Assert.All(projects, p => Assert.True(listed.Contains(p!), $"{p} is missing from the layering table"));
    }

    [Theory]
    [InlineData("TeenPatti.Engine", new string[0])]
    [InlineData("TeenPatti.Protocol", new string[0])]
    [InlineData("TeenPatti.Realtime.Client", new[] { "TeenPatti.Protocol" })]
    [InlineData("TeenPatti.Server", new[] { "TeenPatti.Protocol", "TeenPatti.Realtime.Client" })]
    public void TheCompiledAssemblyReachesOnlyTheLayersBelowIt(string assembly, string[] allowed)
    {
        var outside = OursReachedFrom(Assembly.Load(assembly)).Except(allowed).ToList();
        Assert.True(outside.Count == 0, $"{assembly} needs {string.Join(", ", outside)}");
    }

    /// <summary>Every assembly of ours that <paramref name="start"/> needs, directly or through another.</summary>
    private static List<string> OursReachedFrom(Assembly start)
    {
        // A name is added here before its assembly is pushed, so one reached by two routes is
        // loaded once and the walk ends. The start is not added, so a result holds what it needs
        // and not itself.
        var seen = new HashSet<string>();
        var pending = new Stack<Assembly>([start]);
        while (pending.TryPop(out var a))
            foreach (var r in a.GetReferencedAssemblies().Where(r => r.Name!.StartsWith("TeenPatti", StringComparison.Ordinal)))
                if (seen.Add(r.Name!)) pending.Push(Assembly.Load(r));
        return [.. seen];
    }

    private static IEnumerable<string> ProjectReferences(string project)
    {
        // Single throws when no project file has this name or when two do, so a stale row in the
        // table fails here.
        var file = Directory.GetFiles(Path.Combine(RepositoryRoot, "src"), project + ".csproj", SearchOption.AllDirectories).Single();
        // Include paths may use backslashes, which Path does not treat as separators on Unix;
        // without the replacement, ..\Protocol\Protocol.csproj would yield the whole path instead
        // of Protocol.
        return XDocument.Load(file).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')));
    }

    private static string RepositoryRoot
    {
        get
        {
            // Climbs from the test's output folder until the solution file is found, so the tests
            // do not depend on the working directory.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TeenPatti.sln"))) return dir.FullName;
            throw new InvalidOperationException("the repository root (TeenPatti.sln) is not above the test's folder");
        }
    }
}
