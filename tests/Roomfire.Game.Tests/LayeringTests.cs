using System.Reflection;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>MonoGame lives in the desktop backend only: the game and the engine never reach it, not even through a dependency.</summary>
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
}
