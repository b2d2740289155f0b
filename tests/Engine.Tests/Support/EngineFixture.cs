/*
 * Builds a headless host in the constructor and closes it after the test; xUnit creates an
 * instance per test, so tests share no host.
 */
using Engine.Hosts;

namespace Engine.Tests.Support;

/// <summary>A fresh headless engine per test, quiet on stdout.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture(float fixedDelta = 1f / 60f, string? dataPath = null)
    {
        Host = new HeadlessHost(new HostOptions { FixedDelta = fixedDelta, LogToConsole = false, DataPath = dataPath });
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
