/*
 * Checks that ZintraContext.createAll fills every component slot and wires the logger to them, and
 * that a new engine runtime clears this static state. Fresh supplies the runtime and can replace
 * it over the same data folder, while Components takes a snapshot of the slots that can be
 * compared across a restart.
 */
using Engine.Hosts;

namespace ZintraSDK.Tests.Core;

/// <summary>What creating the SDK builds and wires, and what a new engine runtime forgets.</summary>
public class CompositionRootTests
{
    /// <summary>A headless host over a temporary data folder; each host is a new engine runtime.</summary>
    private sealed class Fresh : IDisposable
    {
        private readonly StowboxFolder folder = new();
        private HeadlessHost host;

        /// <summary>
        /// The folder's field initialiser runs before this body, so its path exists when the host
        /// starts.
        /// </summary>
        public Fresh() => host = Start();

        /// <summary>Stops this runtime and starts a new one over the same folder, as a new process would.</summary>
        public void Restart()
        {
            // The old runtime is stopped before the new one starts, so the two never share the
            // folder.
            host.Dispose();
            host = Start();
        }

        public void Dispose()
        {
            host.Dispose();
            folder.Dispose();
        }

        private HeadlessHost Start() => new(new HostOptions { LogToConsole = false, DataPath = folder.Path });
    }

    /// <summary>
    /// Reads the static slots anew on each call, always in the same order, so two snapshots can be
    /// paired by position.
    /// </summary>
    private static object?[] Components() =>
    [
        ZintraContext.bootstrap, ZintraContext.server, ZintraContext.dm, ZintraContext.database, ZintraContext.userManager,
        ZintraContext.localServer, ZintraContext.assetBundleLoader, ZintraContext.assetBundleResources,
        ZintraContext.jsRunner, ZintraContext.ruleLoader, ZintraContext.eventProcessor,
    ];

    [Fact]
    public void CreatingTheSdkBuildsEveryComponentAndPointsTheLoggerAtThem()
    {
        using var fresh = new Fresh();

        ZintraContext.createAll();

        Assert.All(Components(), Assert.NotNull);
        Assert.IsType<ZintraBootstrap>(ZintraContext.bootstrap);
        Assert.IsType<Database>(ZintraContext.database);
        Assert.IsType<UserManager>(ZintraContext.userManager);
        // The logger gets the context's own objects, not equal ones: later changes to the config
        // or the user status are then visible to it.
        Assert.Same(ZintraContext.dm, Logger.Reporter);
        Assert.Same(ZintraContext.config, Logger.ConfigSource());
        Assert.Same(ZintraContext.userManager!.getUserStatus(), Logger.UserStatusSource());
    }

    [Fact]
    public void ANewRuntimeForgetsComponentsSettingsAndLoggerWiringAndTheNextStartBuildsNewComponents()
    {
        using var fresh = new Fresh();
        ZintraContext.createAll();
        var first = Components();
        // Each value set here differs from the default asserted after the restart, so a setting
        // that survived would show.
        ZintraContext.ZintraAppId = "brinefin";
        ZintraContext.config["k"] = 1L;
        ZintraContext.bootstrapMode = ZintraContext.BootstrapInteractive;
        ZintraContext.status = ZintraContext.StatusReady;
        ZintraContext.zintraMode = ZintraBootstrap.VisibleMode;

        fresh.Restart();

        Assert.All(Components(), Assert.Null);
        Assert.Equal(
            (null, 0, ZintraContext.BootstrapAuto, ZintraContext.StatusStarting, null, false),
            (ZintraContext.ZintraAppId, ZintraContext.config.Count, ZintraContext.bootstrapMode, ZintraContext.status, ZintraContext.zintraMode, ZintraContext.initialised));
        Assert.Null(Logger.Reporter);
        Assert.Null(Logger.ConfigSource());

        ZintraContext.createAll();

        // Pairs each new component with its predecessor from the first snapshot; one reused
        // instance is enough to fail.
        Assert.All(Components().Zip(first), pair => Assert.NotSame(pair.First, pair.Second));
    }
}
