using System.Runtime.CompilerServices;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;

namespace Roomfire.Game.Tests;

/// <summary>
/// Save files written by tests (every level start writes one) go to a folder of this test run, never to the
/// user's own data folder.
/// </summary>
internal static class TestDataFolder
{
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), $"roomfire-tests-{Environment.ProcessId}");

    [ModuleInitializer]
    internal static void Init()
    {
        Directory.CreateDirectory(Root);
        Platform.Core.App.SetPersistentDataPath(Root);
        // Scenes that keep no folder of their own play at normal difficulty, the levels as tuned (a first
        // launch stores easy, which would scale every enemy).
        File.WriteAllBytes(Path.Combine(Root, "settings.dat"),
            SaveFormat.WriteOptions(new OptionData { soundPause = true, difficulty = Difficulty.Normal }));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>An empty folder of its own, made the data folder until the result is disposed.</summary>
    public static IDisposable Fresh(out string dir)
    {
        dir = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Platform.Core.App.SetPersistentDataPath(dir);
        return new Restore(dir);
    }

    private sealed class Restore(string dir) : IDisposable
    {
        public void Dispose()
        {
            Platform.Core.App.SetPersistentDataPath(Root);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
