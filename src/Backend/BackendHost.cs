using Backend.Content;
using Backend.Hosting;
using Backend.Http;
using Backend.Routes;
using Backend.Security;
using Backend.Storage;
using Backend.Theme;
using Microsoft.AspNetCore.Diagnostics;

namespace Backend;

/// <summary>A running backend: its address and the means to stop it.</summary>
public sealed class BackendHandle(WebApplication app, string address, BackendServices services) : IAsyncDisposable
{
    /// <summary>The base address, such as "http://127.0.0.1:41234", without a trailing slash.</summary>
    public string Address { get; } = address;

    /// <summary>Every address listened on when more than one was given; the first is <see cref="Address"/>.</summary>
    public IReadOnlyList<string> Addresses => app.Services.GetRequiredService<BaseAddress>().All;

    public BackendServices Services { get; } = services;

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>Builds and starts the backend, embedded or standalone.</summary>
public static class BackendHost
{
    public static async Task<BackendHandle> StartAsync(BackendOptions options)
    {
        var endpoints = LoopbackEndpoints.Parse(options.Urls);
        // The theme (a font search that starts a process, pictures drawn and packed) is the slowest piece and
        // needs nothing else, so it is made beside the database and the web host rather than before them.
        var themeBuild = Task.Run(() => ThemeBundle.Build(FontLocator.Find(options.FontFile)));
        var db = DatabaseUrl.Open(options.Database, options.DataDir, options.SqliteMemoryLimit);
        // Checking and creating the tables needs nothing of the web host, so the host is made meanwhile.
        var schema = Task.Run(db.Prepare);
        var content = ServedContent.Load(options);

        // Always the production pipeline: an environment variable must never turn on pages that show stack traces.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        builder.Services.AddBackend(options, db, content, await themeBuild);
        if (!options.StopOnConsoleSignals)
        {
            // Embedded in the game, Ctrl+C belongs to the game process, not to this host.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        var perAddress = new ConnectionsPerAddress(options.MaxConnectionsPerAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Bound from the parsed addresses, never from the text: nothing but the checked loopback is listened on.
            foreach (var endpoint in endpoints)
            {
                k.Listen(endpoint, listen => listen.Use(perAddress.Wrap));
            }
            k.AddServerHeader = false;
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.KeepAliveTimeout = options.IdleTimeout;
            if (options.IdleTimeout < k.Limits.RequestHeadersTimeout)
            {
                // A request's headers get no longer than an idle connection does.
                k.Limits.RequestHeadersTimeout = options.IdleTimeout;
            }
            // Kestrel's own cap sits above ours, so our reader answers an oversized body with the envelope.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1;
        });
        var app = builder.Build();
        await schema;
        // The log-in check's stand-in hash costs what checking a secret costs: paid now, beside the rest of
        // the start, rather than by the first request that logs in.
        var authenticator = Task.Run(() => app.Services.GetRequiredService<Authenticator>());
        DefaultCatalog.Write(app.Services.GetRequiredService<CatalogRepository>(), app.Services.GetRequiredService<UploadRepository>(),
            app.Services.GetRequiredService<ExperimentRepository>());
        app.UseExceptionHandler(error => error.Run(async context =>
        {
            var bodyTooLarge = context.Features.Get<IExceptionHandlerFeature>()?.Error is BadHttpRequestException
            {
                StatusCode: StatusCodes.Status413PayloadTooLarge,
            };
            context.Response.StatusCode = bodyTooLarge ? StatusCodes.Status200OK : StatusCodes.Status500InternalServerError;
            context.Response.ContentType = Envelope.ContentType;
            await context.Response.WriteAsync(bodyTooLarge
                ? """{"status":"fail","reason":"Request body too large"}"""
                : """{"status":"fail","reason":"Internal error"}""");
        }));
        app.UseStatusCodePages(StatusEnvelope.Write);
        // The SDK joins its base address and its paths, which begin with "/", with one more "/": its
        // requests arrive as "//user/user/me". Collapsed before routing, so both forms reach the route.
        app.Use((context, next) =>
        {
            var path = context.Request.Path.Value;
            if (path is not null && path.StartsWith("//", StringComparison.Ordinal))
            {
                context.Request.Path = new PathString("/" + path.TrimStart('/'));
            }
            return next(context);
        });
        app.UseRouting();
        app.UseRateLimiter();
        MapRoutes(app);
        DemoPlayers.Seed(options.DemoPlayers, app.Services.GetRequiredService<ServiceRepository>(),
            app.Services.GetRequiredService<GameBackendRepository>());
        await app.StartAsync();
        await authenticator;
        return new BackendHandle(app, app.Services.GetRequiredService<BaseAddress>().Url, new BackendServices(app.Services));
    }

    private static void MapRoutes(WebApplication app)
    {
        ScheduleRoutes.Map(app);
        ReportRoutes.Map(app);
        UserRoutes.Map(app);
        SettingRoutes.Map(app);
        PointRoutes.Map(app);
        ExperimentRoutes.Map(app);
        CatalogRoutes.Map(app);
        AssetRoutes.Map(app);
        GameBackendRoutes.Map(app);
        OutsideServiceRoutes.Map(app);
        SocialGraphRoutes.Map(app);
        NumberLookupRoutes.Map(app);
    }
}
