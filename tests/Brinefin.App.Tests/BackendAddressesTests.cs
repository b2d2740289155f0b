/*
 * Checks which addresses the game and its SDK talk to, and how the embedded backend is set up.
 * WantsEmbedded decides from the options whether a backend must be started, Choose combines the
 * options with that backend's address, or null if there is none, and Apply writes the result into
 * the static settings the game reads. The calls have to come in that order, since the embedded
 * address is known only once it is wanted and started.
 */
using Brinefin.Screens.Loading;
using Brinefin.State;
using Engine.Hosts;

namespace Brinefin.App.Tests;

public class BackendAddressesTests
{
    private const string Embedded = "http://127.0.0.1:41234";

    /// <summary>
    /// The game backend and the SDK server are settled separately. Naming only --game-backend still
    /// needs the embedded one for the SDK, while --server covers both and makes it unnecessary.
    /// When both are named, --game-backend wins for the game. With --no-backend, whatever is not
    /// named falls back to the built-in default address.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, Embedded, Embedded)]
    [InlineData(new[] { "--game-backend", "http://127.0.0.1:7000" }, true, "http://127.0.0.1:7000", Embedded)]
    [InlineData(new[] { "--server", "http://127.0.0.1:6000/" }, false, "http://127.0.0.1:6000", "http://127.0.0.1:6000")]
    [InlineData(new[] { "--server", "http://127.0.0.1:6000", "--game-backend", "http://127.0.0.1:7000" }, false, "http://127.0.0.1:7000", "http://127.0.0.1:6000")]
    [InlineData(new[] { "--no-backend" }, false, PG_GameSettings.DefaultGameBackendAddress, PG_LoadingSettings.DefaultSdkServerAddress)]
    [InlineData(new[] { "--no-backend", "--game-backend", "http://127.0.0.1:7000" }, false, "http://127.0.0.1:7000", PG_LoadingSettings.DefaultSdkServerAddress)]
    public void EachBackendIsTheOneNamedElseTheEmbeddedOne(string[] args, bool embedded, string gameBackend, string sdkServer)
    {
        var options = AppOptions.Parse(args).Options!;

        bool wanted = BackendAddresses.WantsEmbedded(options);
        var chosen = BackendAddresses.Choose(options, wanted ? Embedded : null);

        Assert.Equal(embedded, wanted);
        Assert.Equal(new BackendAddresses(gameBackend, sdkServer), chosen);
        // The settings go with this runtime.
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        chosen.Apply();
        Assert.Equal((gameBackend, sdkServer), (PG_GameSettings.GameBackendAddress, PG_LoadingSettings.SdkServerAddress));
    }

    [Fact]
    public void TheEmbeddedBackendKeepsItsDatabaseInTheDataFolderAndTakesThePassedFiles()
    {
        var options = AppOptions.Parse(["--rules", "/tmp/r.js", "--game-config", "/tmp/c.json"]).Options!;

        var backend = EmbeddedBackend.OptionsFor(options, "/tmp/brinefin-data");

        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        Assert.Equal("http://127.0.0.1:0", backend.Urls);
        Assert.Equal("/tmp/brinefin-data/backend", backend.DataDir);
        Assert.Equal(("/tmp/r.js", "/tmp/c.json"), (backend.RulesFile, backend.GameConfigFile));
        // The backend is given the token from the game's own settings, so both sides hold the same
        // one.
        Assert.Equal(PG_GameSettings.BackendToken, backend.GameAuthToken);
    }
}
