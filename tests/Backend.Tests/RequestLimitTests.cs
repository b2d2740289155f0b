/*
 * Runs a backend with very low limits and pushes past them, checking both the refusal and that
 * other callers are still served. The address test listens on both loopback families, so that one
 * machine can appear as two remote addresses. The lock-out test replaces the clock with
 * SteppedClock, so fifteen minutes pass by an assignment, and reads the hasher's counter to see
 * which requests cost a verification.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>Rates per remote address, and the lock-out of an identity after repeated wrong secrets.</summary>
public class RequestLimitTests
{
    private const string Schedule = "/content/getScheduleForApp?deviceId=d&appKey=brinefin";

    [Fact]
    public async Task AnAddressOverItsRateIsAnswered429WhileAnotherAddressIsServed()
    {
        const int perMinute = 5;
        await using var b = await TestBackend.StartAsync(o =>
        {
            o.Urls = "http://127.0.0.1:0;http://[::1]:0";
            o.RequestsPerMinutePerAddress = perMinute;
        });
        // Port 0 lets the system pick a free port, so the real address has to be read back from
        // the handle. A client connecting to [::1] arrives from a different remote address than
        // one using 127.0.0.1.
        using var other = new HttpClient { BaseAddress = new Uri(b.Handle.Addresses.Single(a => a.Contains("[::1]"))) };

        // The bucket refills a little each second, so a slow machine may get a few more through first.
        var answered = 0;
        (int Status, string Text) last;
        // Stops at the first answer that is not 200. The cap of 100 keeps the loop finite if no
        // limit applies, and the checks below then fail, since the status is still 200 and 100 is
        // outside the range 5 to 99.
        while ((last = await b.SendRawAsync(new HttpRequestMessage(HttpMethod.Get, Schedule))).Status == 200 && answered < 100)
        {
            answered++;
        }
        var refused = last.Text;
        using var fromOther = await other.GetAsync(Schedule);

        Assert.Equal(429, last.Status);
        Assert.InRange(answered, perMinute, 99);
        Assert.Equal(new JsonObject { ["status"] = "fail", ["reason"] = "Too many requests, try again later" }.ToJsonString(), refused);
        Assert.Equal(200, (int)fromOther.StatusCode);
    }

    [Fact]
    public async Task AnAddressCreatesOnlySoManyAccountsAnHour()
    {
        await using var b = await TestBackend.StartAsync(o => o.AccountsPerHourPerAddress = 2);
        await b.CreateAnonymousAsync();
        await b.CreateAnonymousAsync();

        using var third = new HttpRequestMessage(HttpMethod.Post, "/user/user")
        {
            Content = new StringContent("""{"credentials": {"type": "emailPwd", "email": "c@example.com", "password": "p"}}""",
                System.Text.Encoding.UTF8, "application/json"),
        };
        var (status, _) = await b.SendRawAsync(third);

        Assert.Equal(429, status);
        using var connection = b.Services.Db.Open();
        // The refused request must not leave a user behind, so the count stays at the two made
        // above.
        Assert.Equal(2L, Storage.Database.Scalar(connection, "SELECT COUNT(*) FROM users"));
        // The account limit is separate from the general request rate: the same address may still
        // read the schedule.
        Assert.Equal(200, (await b.SendRawAsync(new HttpRequestMessage(HttpMethod.Get, Schedule))).Status);
    }

    /// <summary>
    /// The unknown case must lock as well, although no such user exists, so failures are counted by
    /// the name that was sent and not by a stored user.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task RepeatedWrongSecretsLockTheIdentityUntilTheLockoutPasses(bool known)
    {
        var clock = new SteppedClock();
        await using var b = await TestBackend.StartAsync(o =>
        {
            o.MaxLoginFailures = 3;
            o.LockoutTime = TimeSpan.FromMinutes(15);
            o.Clock = clock;
        });
        var target = await b.CreateAnonymousAsync();
        var bystander = await b.CreateAnonymousAsync();
        var user = known ? target.User : "*EXT*zintra/nobody";
        // Creating the users may already have used the hasher, so only the difference from this
        // point is compared.
        var before = b.Services.Hasher.Verifications;

        var wrong = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            wrong.Add((string?)(await b.GetAsync("/user/user/me", user, "guess-" + i))["reason"]);
        }
        // The known user now sends the right secret and is still refused, which shows that the
        // lock is checked before the secret.
        var locked = await b.GetAsync("/user/user/me", user, known ? target.Secret : "guess-4");
        var other = await b.GetAsync("/user/user/me", bystander.User, bystander.Secret);
        var hashed = b.Services.Hasher.Verifications - before;
        // Steps exactly the lock-out time, so the lock must already be over when the full fifteen
        // minutes have passed, not only after them.
        clock.Now += TimeSpan.FromMinutes(15);
        var after = await b.GetAsync("/user/user/me", target.User, target.Secret);

        Assert.All(wrong, reason => Assert.Equal(known ? "Invalid credentials" : "User not found", reason));
        Assert.Equal("Too many failed logins, try again later", (string?)locked["reason"]);
        Assert.Equal("success", (string?)other["status"]);
        // The three guesses only: the locked request is refused unhashed, and the bystander's secret was verified when it was stored.
        Assert.Equal(3, hashed);
        Assert.Equal("success", (string?)after["status"]);
    }

    /// <summary>
    /// Time stands still until a test assigns Now. Only GetUtcNow is overridden, so timers and
    /// timestamps taken from this provider still follow real time.
    /// </summary>
    private sealed class SteppedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
