/*
 * Starts whole backends against a PostgreSQL schema that each test requests and drops in a finally
 * block, so a failed assertion still cleans up. One test overlaps several starts on the same
 * schema. The other lets a first start make the tables, alters them by hand through Run, and
 * expects the next start to throw while the stored row stays readable.
 */
using Npgsql;

namespace Backend.Tests;

/// <summary>At start the tables on PostgreSQL are made or checked, as on SQLite: a schema not ours stops the start untouched.</summary>
public class PostgresSchemaTests
{
    [PostgresFact]
    public async Task InstancesStartingTogetherMakeTheTablesOnce()
    {
        var database = TestDatabase.NewSchema();
        try
        {
            // WhenAll enumerates the query and so begins all four starts before any is awaited. If
            // one start fails it rethrows, which is how this test fails, as there is no explicit
            // assertion.
            var backends = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => TestBackend.StartAsync(o => o.Database = database)));
            foreach (var backend in backends)
            {
                await backend.DisposeAsync();
            }
        }
        finally
        {
            TestDatabase.DropSchema(database);
        }
    }

    [PostgresTheory]
    [InlineData("CREATE TABLE intruder (id INT)", "table intruder")]
    [InlineData("ALTER TABLE users ADD COLUMN extra TEXT", "columns of users")]
    [InlineData("ALTER TABLE events ALTER COLUMN body TYPE BYTEA USING body::bytea", "columns of events")]
    public async Task ASchemaThatIsNotOursStopsTheStartAndKeepsItsData(string change, string named)
    {
        var database = TestDatabase.NewSchema();
        try
        {
            await (await TestBackend.StartAsync(o => o.Database = database)).DisposeAsync();
            Run(database, change);
            // Inserted after the change but before the refused start, so reading 5 back afterwards
            // shows that the refusal kept the rows.
            Run(database, "INSERT INTO users (id, kp, created) VALUES ('kept', 5, 0)");

            var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => o.Database = database));

            Assert.Contains(named, error.Message);
            Assert.Equal(5L, Run(database, "SELECT kp FROM users WHERE id = 'kept'"));
        }
        finally
        {
            TestDatabase.DropSchema(database);
        }
    }

    private static object? Run(string database, string sql)
    {
        using var connection = new NpgsqlConnection(Storage.DatabaseUrl.Postgres(database).ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return command.ExecuteScalar();
    }
}
