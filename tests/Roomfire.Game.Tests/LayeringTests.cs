using System.Reflection;
using System.Text.Json;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// MonoGame lives in the desktop backend only: the game and the engine never reach it, not even through a
/// dependency. Aether lives behind the engine: the projects built on it get Aether's runtime but not its types.
/// </summary>
public class LayeringTests
{
    private static readonly string[] Backend = ["MonoGame", "FontStashSharp", "Roomfire.Desktop", "NVorbis", "StbImageSharp"];

    /// <summary>Every assembly <paramref name="root"/> needs, directly or through others (framework assemblies not followed).</summary>
    private static HashSet<string> Closure(Assembly root)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { root.GetName().Name! };
        var todo = new Stack<Assembly>([root]);
        while (todo.Count > 0)
        {
            foreach (var name in todo.Pop().GetReferencedAssemblies())
            {
                if (!seen.Add(name.Name!)) continue;
                if (name.Name!.StartsWith("System", StringComparison.Ordinal) || name.Name is "mscorlib" or "netstandard") continue;
                todo.Push(Assembly.Load(name));
            }
        }
        return seen;
    }

    [Theory]
    [InlineData("Roomfire.Game")]
    [InlineData("Roomfire.Platform")]
    public void Reaches_no_backend_assembly(string assembly)
    {
        var closure = Closure(Assembly.Load(assembly));
        Assert.Contains("Aether.Physics2D", closure); // the walk does follow package references
        var found = closure.Where(n => Backend.Any(b => n.StartsWith(b, StringComparison.OrdinalIgnoreCase))).ToList();
        Assert.True(found.Count == 0, $"{assembly} reaches {string.Join(", ", found)}");
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Roomfire.slnx"))) return d.FullName;
        throw new InvalidOperationException("no Roomfire.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// What restore gave the project of Aether: compile assets (the types the compiler sees) and runtime assets.
    /// "_._" is restore's mark for none.
    /// </summary>
    private static (List<string> compile, List<string> runtime) AetherAssets(string projectDir)
    {
        var path = Path.Combine(RepoRoot(), projectDir, "obj", "project.assets.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var target in doc.RootElement.GetProperty("targets").EnumerateObject())
            foreach (var lib in target.Value.EnumerateObject())
            {
                if (!lib.Name.StartsWith("Aether.Physics2D/", StringComparison.Ordinal)) continue;
                List<string> Names(string kind) => lib.Value.TryGetProperty(kind, out var k)
                    ? k.EnumerateObject().Select(x => x.Name).Where(n => !n.EndsWith("_._", StringComparison.Ordinal)).ToList() : [];
                return (Names("compile"), Names("runtime"));
            }
        throw new InvalidOperationException($"{path} lists no Aether.Physics2D");
    }

    [Theory]
    [InlineData("src/game", "Roomfire.Game")]
    [InlineData("src/desktop", "Roomfire.Desktop")]
    public void Cannot_compile_against_Aether(string projectDir, string assembly)
    {
        var (compile, runtime) = AetherAssets(projectDir);
        Assert.True(compile.Count == 0, $"{assembly} compiles against {string.Join(", ", compile)}");
        Assert.NotEmpty(runtime); // the engine still runs on it
        Assert.DoesNotContain(Assembly.Load(assembly).GetReferencedAssemblies(), n => n.Name == "Aether.Physics2D");
    }

    /// <summary>A folder is a namespace: every file of a folder declares the same one, no two folders share one,
    /// and the game's folders are written in one casing (lower case, words joined by '_').</summary>
    [Theory]
    [InlineData("src/game", true)]
    [InlineData("src/desktop", false)]
    public void Each_folder_is_one_namespace(string projectDir, bool lowerCaseFolders)
    {
        var root = Path.Combine(RepoRoot(), projectDir);
        var byFolder = new Dictionary<string, HashSet<string>>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!);
            if (folder.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            var ns = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            Assert.True(ns != null, $"{file} declares no namespace");
            if (!byFolder.TryGetValue(folder, out var set)) byFolder[folder] = set = [];
            set.Add(ns!["namespace ".Length..].TrimEnd(';', ' '));
        }
        foreach (var (folder, names) in byFolder)
        {
            Assert.True(names.Count == 1, $"{projectDir}/{folder} declares {string.Join(", ", names)}");
            if (lowerCaseFolders && folder != ".")
                Assert.True(folder == folder.ToLowerInvariant(), $"{projectDir}/{folder} is not lower case");
        }
        var shared = byFolder.GroupBy(f => f.Value.Single()).Where(g => g.Count() > 1).ToList();
        Assert.True(shared.Count == 0, string.Join("; ", shared.Select(g => $"{g.Key} in {string.Join(", ", g.Select(f => f.Key))}")));
    }
}
