namespace Backend.Storage;

public sealed record TelcoScore(string Name, long Score);

/// <summary>The game backend's own records: registered devices and the carrier leaderboard.</summary>
public sealed class GameBackendRepository(Database db)
{
    /// <summary>
    /// Registers a device; false when it was registered before. A registration stands: anyone may send a
    /// device id, so a second one must not move the device to another number or carrier.
    /// </summary>
    public bool RegisterDevice(string deviceId, string platform, string carrierId, string msisdn)
    {
        using var connection = db.Open();
        return Database.Execute(connection, """
            INSERT INTO devices (device_id, platform, carrier_id, msisdn, registered) VALUES (@d, @p, @c, @m, @now)
            ON CONFLICT (device_id) DO NOTHING
            """, ("@d", deviceId), ("@p", platform), ("@c", carrierId), ("@m", msisdn), ("@now", Database.Now())) > 0;
    }

    /// <summary>The carrier of a registered device, or null.</summary>
    public string? CarrierOf(string deviceId)
    {
        using var connection = db.Open();
        return Database.Scalar(connection, "SELECT carrier_id FROM devices WHERE device_id = @d", ("@d", deviceId)) as string;
    }

    public void PostScore(string deviceId, string platform, string msisdn, string carrierId, string name, long score)
    {
        using var connection = db.Open();
        Database.Execute(connection, """
            INSERT INTO telco_scores (device_id, platform, msisdn, carrier_id, name, score, posted)
            VALUES (@d, @p, @m, @c, @n, @s, @now)
            """, ("@d", deviceId), ("@p", platform), ("@m", msisdn), ("@c", carrierId), ("@n", name), ("@s", score),
            ("@now", Database.Now()));
    }

    /// <summary>Makes the device's only score on its carrier this one.</summary>
    public void ReplaceScore(string deviceId, string platform, string msisdn, string carrierId, string name, long score)
    {
        using var connection = db.Open();
        Database.Execute(connection, "DELETE FROM telco_scores WHERE device_id = @d", ("@d", deviceId));
        PostScore(deviceId, platform, msisdn, carrierId, name, score);
    }

    /// <summary>Each player's best score on the carrier, best first.</summary>
    public List<TelcoScore> TopScores(string carrierId, int count)
    {
        using var connection = db.Open();
        return Database.Query(connection, """
            SELECT name, score FROM (
                SELECT name, score, MIN(posted) OVER (PARTITION BY msisdn) AS first,
                    ROW_NUMBER() OVER (PARTITION BY msisdn ORDER BY score DESC, id) AS place
                FROM telco_scores WHERE carrier_id = @c) ranked
            WHERE place = 1 ORDER BY score DESC, first LIMIT @n
            """, r => new TelcoScore(r.GetString(0), r.GetInt64(1)), ("@c", carrierId), ("@n", count));
    }
}
