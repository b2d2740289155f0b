/*
 * Exercises the static Logger: which lines it writes, how it words them, and which of them it
 * passes on as backend reports. Apart from the plain mapping of priority names, the tests open a
 * LoggerScope at the level they need, call Logger, then read log.Lines for the written text and
 * log.Reports for what was sent. The two results are checked apart because they follow different
 * rules: the level filters lines, while a report depends on the REMOTE flag, the user's "debug"
 * setting and the config's "logExceptions". Exception reports take a path of their own that writes
 * no line.
 */
using System.Text.RegularExpressions;

namespace ZintraSDK.Tests.Core;

public class LoggerTests
{
    [Fact]
    public void ALineCarriesThePrefixUtcTimeThreadLevelAndMessage()
    {
        using var log = new LoggerScope();

        Logger.warning("hello", 3);

        var line = Assert.Single(log.Lines);
        // The thread id is put into the pattern at run time, so the line must name the calling
        // thread. The space before the end is the one that follows the last parameter.
        Assert.Matches(new Regex(@"^ZSDK \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z " + Environment.CurrentManagedThreadId + " WARNING hello 3 $"), line);
    }

    /// <summary>
    /// A priority is a level plus 32 when the line is flagged REMOTE. At level 3 a plain 2 is
    /// dropped, but 34 (32 + 2) is written although its level is also below 3.
    /// </summary>
    [Theory]
    [InlineData(2, false, null)]
    [InlineData(3, true, "WARNING")]
    [InlineData(4, true, "ERROR")]
    [InlineData(1, false, null)]
    [InlineData(33, true, "DEBUG,REMOTE")]
    [InlineData(34, true, "INFO,REMOTE")]
    [InlineData(35, true, "WARNING,REMOTE")]
    public void WithLevel3LowerLevelsAreDroppedUnlessFlaggedRemote(int priority, bool written, string? shownLevel)
    {
        using var log = new LoggerScope(level: 3);

        Logger.emit(priority, "message");

        if (written)
        {
            // The space before the level pins the whole level word, and the one after the message
            // is the parameter's trailing space.
            Assert.EndsWith(" " + shownLevel + " message ", Assert.Single(log.Lines));
        }
        else
        {
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void TheNamedOperationsWriteTheirLevels()
    {
        using var log = new LoggerScope();

        Logger.debug("d");
        Logger.info("i");
        Logger.warning("w");
        Logger.error("e");

        // Skipping three words drops prefix, time and thread. The line's trailing space yields an
        // empty last piece, so joining restores it: "DEBUG d ".
        Assert.Equal(["DEBUG d ", "INFO i ", "WARNING w ", "ERROR e "], log.Lines.Select(line => string.Join(' ', line.Split(' ').Skip(3))));
    }

    [Fact]
    public void ATextBelowTheLevelCostsNothing()
    {
        using var log = new LoggerScope(level: 4);
        // A dropped call before the measurement keeps the logger's one-time set-up out of the
        // count.
        Logger.debug("warm");

        // The counter covers the current thread, so tests running in parallel don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Logger.debug("d");
            Logger.info("i");
            Logger.warning("w");
        }

        // Zero bytes over 300 dropped calls means that not even a parameter array may be created
        // per call.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Levels outside 1 to 5 have no name, and the flag is appended regardless: 37 is 32 + 5,
    /// "FATAL,REMOTE", while a bare 32 gives ",REMOTE" with nothing before the comma.
    /// </summary>
    [Theory]
    [InlineData(1, "DEBUG")]
    [InlineData(5, "FATAL")]
    [InlineData(37, "FATAL,REMOTE")]
    [InlineData(0, "")]
    [InlineData(6, "")]
    [InlineData(32, ",REMOTE")]
    public void PriorityNames(int priority, string expected) => Assert.Equal(expected, Logger.prioToString(priority));

    // priority, user "debug" setting, config "logExceptions" (null: no config), sent
    [Theory]
    [InlineData(35, null, null, false)]
    [InlineData(35, "1", null, true)]
    [InlineData(35, "0", null, false)]
    [InlineData(34, "1", "0", true)]
    [InlineData(36, null, null, true)]
    [InlineData(37, null, null, true)]
    [InlineData(36, null, "1", true)]
    [InlineData(36, null, "0", false)]
    [InlineData(36, "1", "0", true)]
    [InlineData(35, null, "1", false)]
    public void RemoteLinesGoToTheBackendForErrorsAndDebugUsers(int priority, string? debugSetting, string? logExceptions, bool sent)
    {
        // A "debug" setting of "1" sends a flagged line whatever its level and the config say.
        // Without it the level must be at least 4 and "logExceptions" must not be "0": 36 with no
        // config is sent, 36 with "0" is not, and 35 with "1" is not, since the config can't lift
        // a warning.
        using var log = new LoggerScope(level: 5);
        if (debugSetting is not null)
        {
            log.User = new UserStatus { settings = { ["debug"] = debugSetting } };
        }

        if (logExceptions is not null)
        {
            log.Config = new Dictionary<string, object?> { ["logExceptions"] = logExceptions };
        }

        Logger.emit(priority, "remote", "line");

        if (sent)
        {
            var report = Assert.Single(log.Reports);
            Assert.Equal("remote line ", report.Message);
            // A reported line adds the device information alone; the priority and exception fields
            // belong to logException.
            Assert.Equal(["deviceInfo"], report.Extra!.Keys);
            // The marker must equal a whole line of the engine's log, so it is written without the
            // SDK's prefix.
            Assert.Contains("LOGGING TO SERVER", Engine.Logging.Log.Lines);
        }
        else
        {
            Assert.Empty(log.Reports);
        }
    }

    [Fact]
    public void AConfigWithoutLogExceptionsDecidesByLevelAndUserAlone()
    {
        using var log = new LoggerScope();
        // A config that lacks the key must act like no config: the error goes out, the warning
        // stays local.
        log.Config = new Dictionary<string, object?> { ["other"] = "0" };

        Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "x");
        Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "y");

        Assert.Equal("x ", Assert.Single(log.Reports).Message);
    }

    [Fact]
    public void LinesWithoutTheRemoteFlagAreNeverReported()
    {
        using var log = new LoggerScope();
        // The user's "debug" setting would send a flagged warning, so an empty report list here is
        // owed to the missing flag alone.
        log.User = new UserStatus { settings = { ["debug"] = "1" } };

        Logger.error("local only");

        Assert.Single(log.Lines);
        Assert.Empty(log.Reports);
    }

    [Fact]
    public void AnExceptionReportWithoutExceptionHasExactlyTheInfoFieldsAdded()
    {
        using var log = new LoggerScope(level: 5);

        Logger.logException("ClientJsExecutionError", null, new Dictionary<string, object?> { ["where"] = "rule" });

        var report = Assert.Single(log.Reports);
        Assert.Equal("ClientJsExecutionError", report.Message);
        // The keys are sorted because a dictionary promises no order. The exact list also proves
        // that a null exception adds no exception fields.
        Assert.Equal(["deviceInfo", "priority", "where"], report.Extra!.Keys.Order());
        Assert.Equal("error", report.Extra["priority"]);
        Assert.Equal("rule", report.Extra["where"]);
    }

    [Fact]
    public void AnExceptionReportCarriesTheExceptionAndItsDataWithSecretsMasked()
    {
        using var log = new LoggerScope(level: 5);
        Exception thrown;
        try
        {
            // The exception is really thrown because its stack trace and target site are only
            // filled in by a throw.
            throw new InvalidOperationException("broken") { Data = { ["step"] = 4, ["password"] = "hunter2" } };
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        // The caller's "priority" must win over the default "error", and the nested dictionary
        // checks that masking goes below the top level.
        Logger.logException("ClientException", thrown, new Dictionary<string, object?> { ["priority"] = "high", ["evt"] = new Dictionary<string, object?> { ["password1"] = "p" } });

        var extra = Assert.Single(log.Reports).Extra!;
        Assert.Equal("broken", extra["exceptionMessage"]);
        Assert.Contains(nameof(AnExceptionReportCarriesTheExceptionAndItsDataWithSecretsMasked), (string)extra["exceptionStackTrace"]!);
        Assert.NotNull(extra["exceptionTargetSite"]);
        Assert.NotNull(extra["exceptionSource"]);
        // Entries of the exception's Data get the prefix "exceptionData_" and keep their type:
        // step stays the number 4. Masking goes by the entry's own key.
        Assert.Equal(4, extra["exceptionData_step"]);
        Assert.Equal(LogMask.Masked, extra["exceptionData_password"]);
        Assert.Equal("high", extra["priority"]);
        Assert.Equal(LogMask.Masked, ((Dictionary<string, object?>)extra["evt"]!)["password1"]);
    }

    [Fact]
    public void ExceptionReportsIgnoreTheLevel()
    {
        // No named level reaches 99, yet the report is sent, and without a line being written.
        using var log = new LoggerScope(level: 99);

        Logger.logException("ClientException", null);

        Assert.Single(log.Reports);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void LinesTheReporterWritesWhileReportingAreNotReportedAgain()
    {
        using var log = new LoggerScope();
        // The callback logs while the outer report is under way. Reports made from there must be
        // suppressed, or reporting would trigger itself again and again.
        log.DuringReport = () =>
        {
            Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "inner");
            Logger.logException("ClientException", null);
        };

        Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "outer");

        Assert.Equal("outer ", Assert.Single(log.Reports).Message);
        // Only the report is suppressed; the inner line still reaches the local log.
        Assert.Contains(log.Lines, line => line.EndsWith(" ERROR,REMOTE inner ", StringComparison.Ordinal));
    }
}
