using System.Text.RegularExpressions;

namespace ZintraSDK.Tests.Core;

public class LoggerTests
{
    [Fact]
    public void A_line_carries_the_prefix_utc_time_thread_level_and_message()
    {
        using var log = new LoggerScope();

        Logger.warning("hello", 3);

        var line = Assert.Single(log.Lines);
        Assert.Matches(new Regex(@"^ZSDK \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z " + Environment.CurrentManagedThreadId + " WARNING hello 3 $"), line);
    }

    [Theory]
    [InlineData(2, false, null)]
    [InlineData(3, true, "WARNING")]
    [InlineData(4, true, "ERROR")]
    [InlineData(1, false, null)]
    [InlineData(33, true, "DEBUG,REMOTE")]
    [InlineData(34, true, "INFO,REMOTE")]
    [InlineData(35, true, "WARNING,REMOTE")]
    public void With_level_3_lower_levels_are_dropped_unless_flagged_remote(int priority, bool written, string? shownLevel)
    {
        using var log = new LoggerScope(level: 3);

        Logger.emit(priority, "message");

        if (written)
        {
            Assert.EndsWith(" " + shownLevel + " message ", Assert.Single(log.Lines));
        }
        else
        {
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void The_named_operations_write_their_levels()
    {
        using var log = new LoggerScope();

        Logger.debug("d");
        Logger.info("i");
        Logger.warning("w");
        Logger.error("e");

        Assert.Equal(["DEBUG d ", "INFO i ", "WARNING w ", "ERROR e "], log.Lines.Select(line => string.Join(' ', line.Split(' ').Skip(3))));
    }

    [Fact]
    public void A_text_below_the_level_costs_nothing()
    {
        using var log = new LoggerScope(level: 4);
        Logger.debug("warm");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Logger.debug("d");
            Logger.info("i");
            Logger.warning("w");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(1, "DEBUG")]
    [InlineData(5, "FATAL")]
    [InlineData(37, "FATAL,REMOTE")]
    [InlineData(0, "")]
    [InlineData(6, "")]
    [InlineData(32, ",REMOTE")]
    public void Priority_names(int priority, string expected) => Assert.Equal(expected, Logger.prioToString(priority));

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
    public void Remote_lines_go_to_the_backend_for_errors_and_debug_users(int priority, string? debugSetting, string? logExceptions, bool sent)
    {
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
            Assert.Equal(["deviceInfo"], report.Extra!.Keys);
            Assert.Contains("LOGGING TO SERVER", Engine.Log.Lines);
        }
        else
        {
            Assert.Empty(log.Reports);
        }
    }

    [Fact]
    public void A_config_without_logExceptions_decides_by_level_and_user_alone()
    {
        using var log = new LoggerScope();
        log.Config = new Dictionary<string, object?> { ["other"] = "0" };

        Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "x");
        Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "y");

        Assert.Equal("x ", Assert.Single(log.Reports).Message);
    }

    [Fact]
    public void Lines_without_the_remote_flag_are_never_reported()
    {
        using var log = new LoggerScope();
        log.User = new UserStatus { settings = { ["debug"] = "1" } };

        Logger.error("local only");

        Assert.Single(log.Lines);
        Assert.Empty(log.Reports);
    }

    [Fact]
    public void An_exception_report_without_exception_has_exactly_the_info_fields_added()
    {
        using var log = new LoggerScope(level: 5);

        Logger.logException("ClientJsExecutionError", null, new Dictionary<string, object?> { ["where"] = "rule" });

        var report = Assert.Single(log.Reports);
        Assert.Equal("ClientJsExecutionError", report.Message);
        Assert.Equal(["deviceInfo", "priority", "where"], report.Extra!.Keys.Order());
        Assert.Equal("error", report.Extra["priority"]);
        Assert.Equal("rule", report.Extra["where"]);
    }

    [Fact]
    public void An_exception_report_carries_the_exception_and_its_data_with_secrets_masked()
    {
        using var log = new LoggerScope(level: 5);
        Exception thrown;
        try
        {
            throw new InvalidOperationException("broken") { Data = { ["step"] = 4, ["password"] = "hunter2" } };
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        Logger.logException("ClientException", thrown, new Dictionary<string, object?> { ["priority"] = "high", ["evt"] = new Dictionary<string, object?> { ["password1"] = "p" } });

        var extra = Assert.Single(log.Reports).Extra!;
        Assert.Equal("broken", extra["exceptionMessage"]);
        Assert.Contains(nameof(An_exception_report_carries_the_exception_and_its_data_with_secrets_masked), (string)extra["exceptionStackTrace"]!);
        Assert.NotNull(extra["exceptionTargetSite"]);
        Assert.NotNull(extra["exceptionSource"]);
        Assert.Equal(4, extra["exceptionData_step"]);
        Assert.Equal(LogMask.Masked, extra["exceptionData_password"]);
        Assert.Equal("high", extra["priority"]);
        Assert.Equal(LogMask.Masked, ((Dictionary<string, object?>)extra["evt"]!)["password1"]);
    }

    [Fact]
    public void Exception_reports_ignore_the_level()
    {
        using var log = new LoggerScope(level: 99);

        Logger.logException("ClientException", null);

        Assert.Single(log.Reports);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Lines_the_reporter_writes_while_reporting_are_not_reported_again()
    {
        using var log = new LoggerScope();
        log.DuringReport = () =>
        {
            Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "inner");
            Logger.logException("ClientException", null);
        };

        Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "outer");

        Assert.Equal("outer ", Assert.Single(log.Reports).Message);
        Assert.Contains(log.Lines, line => line.EndsWith(" ERROR,REMOTE inner ", StringComparison.Ordinal));
    }
}
