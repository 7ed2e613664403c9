/*
 * Exercises the name-keyed resource registry: a factory runs on the first load and its result is
 * cached, a failed load is tried again, and an object registered directly outlives an unload. The
 * registry is static, so Dispose empties it after each test, which lets all of them use the key
 * "Settings" without seeing one another's entries.
 */
using Crumple.Engine.Diagnostics;
using Crumple.Engine.Storage;

namespace Crumple.Engine.Tests.Storage;

public sealed class ResourcesTests : IDisposable
{
    private sealed class Settings;

    public void Dispose() => Resources.Clear();

    [Fact]
    public void Factory_runs_once_and_the_result_is_cached()
    {
        int made = 0;
        Resources.Register("Settings", () => { made++; return new Settings(); });
        Assert.False(Resources.IsLoaded("Settings"));
        var a = Resources.Load<Settings>("Settings");
        var b = Resources.Load<Settings>("Settings");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, made);
        // The cached object is a Settings, so asking for it as a string gives null and no cast
        // exception.
        Assert.Null(Resources.Load<string>("Settings"));

        Resources.Unload("Settings");
        // Unload dropped the cached object but kept the factory, so this load builds a second one.
        Assert.NotSame(a, Resources.Load<Settings>("Settings"));
        Assert.Equal(2, made);
    }

    [Fact]
    public void Missing_or_failed_loads_return_null_and_are_retried()
    {
        Assert.Null(Resources.Load<Settings>("Settings"));

        var mem = new MemoryLogSink();
        Log.AddSink(mem);
        try
        {
            int attempts = 0;
            Resources.Register("Settings", () =>
            {
                attempts++;
                if (attempts == 1) throw new InvalidOperationException("disk on fire");
                return attempts == 2 ? null : new Settings();
            });
            Assert.Null(Resources.Load<Settings>("Settings"));
            Assert.Null(Resources.Load<Settings>("Settings"));
            Assert.NotNull(Resources.Load<Settings>("Settings"));
            Assert.Equal(3, attempts);
            // Two attempts failed, one by throwing and one by returning null, yet the log holds a
            // single error.
            Assert.Equal(1, mem.Count(LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(mem);
        }
    }

    [Fact]
    public void Plain_objects_are_returned_as_registered()
    {
        var s = new Settings();
        Resources.Register("Settings", s);
        // There is no factory to rebuild the object from, so Unload leaves it in place and only
        // Unregister removes it.
        Resources.Unload("Settings");
        Assert.Same(s, Resources.Load<Settings>("Settings"));
        Resources.Unregister("Settings");
        Assert.Null(Resources.Load<Settings>("Settings"));
    }
}
