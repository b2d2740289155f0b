/*
 * Starts the real embedded backend on a fresh data folder and checks that warming it up leaves no
 * trace in the database, and that warming up without a server does no harm. The folder belongs to
 * one test: the backend creates its database there, Stop ends the backend, and only then does
 * Dispose delete the folder.
 */
using System.Globalization;
using Backend.Storage;

namespace Brinefin.App.Tests;

public sealed class EmbeddedBackendStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder and an empty
    /// database.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "brinefin-embedded-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The warm-up test never starts a backend and so leaves no folder; deleting a missing one
        // would throw.
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task TheWarmedStartLeavesNoUserBehindAndTheFirstRealOneIsCreated()
    {
        var options = AppOptions.Parse(["--headless", "--data-dir", dataDir]).Options!;
        var (backend, error) = EmbeddedBackend.Await(EmbeddedBackend.StartAsync(EmbeddedBackend.OptionsFor(options, dataDir)));
        Assert.NotNull(backend);
        Assert.Null(error);
        try
        {
            // Counted before the test sends any request, so a row found here could only come from
            // the start itself.
            Assert.Equal((0L, 0L), (Count(backend.Services.Db, "users"), Count(backend.Services.Db, "credentials")));

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var body = new StringContent(
                """{"userName":"first","credentials":{"type":"external","authority":"zintra","identity":"first","secret":"s3cret"}}""",
                System.Text.Encoding.UTF8, "application/json");
            var answer = await (await client.PostAsync(backend.Address + "/user/user", body)).Content.ReadAsStringAsync();

            Assert.Contains("\"status\":\"success\"", answer);
            Assert.Equal(1L, Count(backend.Services.Db, "users"));
        }
        finally
        {
            EmbeddedBackend.Stop(backend);
        }
    }

    /// <summary>
    /// Nothing is asserted: the test fails if an exception escapes RunAsync.
    /// </summary>
    [Fact]
    public async Task AWarmUpThatFindsNoServerEndsQuietly()
    {
        // Port 1 on loopback refuses at once: the start must go on, the SDK's own request reports the trouble.
        await BackendWarmUp.RunAsync("http://127.0.0.1:1");
    }

    /// <summary>
    /// An SQL parameter cannot stand for a table name, so the name is joined into the text; the
    /// callers pass fixed names. Each call opens and closes its own connection.
    /// </summary>
    private static long Count(Database db, string table)
    {
        using var connection = db.Open();
        return Convert.ToInt64(Database.Scalar(connection, "SELECT COUNT(*) FROM " + table), CultureInfo.InvariantCulture);
    }
}
