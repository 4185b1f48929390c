namespace Roomfire.Platform.Tests;

/// <summary>A headless engine for one test: seeded, hooks rethrow, fixed 1/50 s frames by default.</summary>
internal static class TestEngine
{
    public static Engine Create(int seed = 1)
    {
        var e = new Engine(seed) { HookErrors = HookErrorPolicy.Throw };
        return e;
    }

    public static void Frames(this Engine e, int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) e.Frame(dt);
    }
}
