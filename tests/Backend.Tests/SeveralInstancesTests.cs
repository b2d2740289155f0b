/*
 * Starts three backends on one new PostgreSQL schema, writes through some of them and reads
 * through others. xUnit builds a new class instance for each test, so every test gets its own
 * schema and hosts. Setup fills the list and the schema name, and teardown relies on both.
 */
namespace Backend.Tests;

/// <summary>
/// Several backend processes' worth of hosts on one PostgreSQL schema serve the same players: whatever one
/// instance answers, any other answers the same, because nothing of it is held only in one of them.
/// </summary>
public sealed class SeveralInstancesTests : IAsyncLifetime
{
    private readonly List<TestBackend> instances = [];
    private string? database;

    public async Task InitializeAsync()
    {
        if (TestDatabase.Server is null)
        {
            // With no server the list stays empty and the schema name null, so DisposeAsync has
            // nothing to undo.
            return;
        }
        database = TestDatabase.NewSchema();
        for (var i = 0; i < 3; i++)
        {
            instances.Add(await TestBackend.StartAsync(o => (o.Database, o.MaxLoginFailures) = (database, 4)));
        }
    }

    public async Task DisposeAsync()
    {
        // The hosts stop first, because they still use the schema that is dropped afterwards.
        foreach (var instance in instances)
        {
            await instance.DisposeAsync();
        }
        if (database is not null)
        {
            TestDatabase.DropSchema(database);
        }
    }

    [PostgresFact]
    public async Task AUserMadeOnOneInstanceLogsInAndEarnsOnAllOfThem()
    {
        var (id, user, secret) = await instances[0].CreateAnonymousAsync();

        // Each instance takes ten of the 30 simultaneous events. At 2 points each the total is 60,
        // and an update lost between instances would leave less.
        await Task.WhenAll(Enumerable.Range(0, 30).Select(i =>
            instances[i % 3].PostAsync("/ke/api/event", ConcurrencyTests.Point(id, "zintPointsEarned", 2), user, secret)));

        foreach (var instance in instances)
        {
            Assert.Equal(60, (int)(await instance.GetAsync("/user/user/me", user, secret))["data"]!["kp"]!);
        }
        Assert.Equal(30, instances[2].Services.Reports.Events().Count(e => e.Label == "zintPointsEarned"));
    }

    [PostgresFact]
    public async Task AnEventResentToAnotherInstanceIsTakenOnce()
    {
        var (id, user, secret) = await instances[0].CreateAnonymousAsync();
        var evt = ConcurrencyTests.Point(id, "zintPointsEarned", 5);

        // All three get the same event at once: counted once it gives 5 points, counted by each it
        // would give 15.
        await Task.WhenAll(instances.Select(instance => instance.PostAsync("/ke/api/event", evt.DeepClone(), user, secret)));

        Assert.Equal(5, (int)(await instances[1].GetAsync("/user/user/me", user, secret))["data"]!["kp"]!);
    }

    [PostgresFact]
    public async Task WrongSecretsSpreadOverInstancesLockTheIdentityOnAll()
    {
        var (_, user, secret) = await instances[0].CreateAnonymousAsync();

        // The failures land on instances 0, 1, 2 and 0, so none sees more than two. Only a shared
        // count reaches the limit of 4.
        for (var i = 0; i < 4; i++)
        {
            var wrong = await instances[i % 3].GetAsync("/user/user/me", user, "wrong");
            Assert.Equal("Invalid credentials", (string?)wrong["reason"]);
        }

        foreach (var instance in instances)
        {
            Assert.Equal(Security.LoginLockout.Locked, (string?)(await instance.GetAsync("/user/user/me", user, secret))["reason"]);
        }
    }
}
