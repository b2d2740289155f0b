using System.Net;
using Backend.Content;
using Backend.Http;
using Backend.Routes;
using Backend.Storage;
using Backend.Theme;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Backend;

/// <summary>A running backend: its address and the means to stop it.</summary>
public sealed class BackendHandle(WebApplication app, string address, BackendServices services) : IAsyncDisposable
{
    /// <summary>The base address, such as "http://127.0.0.1:41234", without a trailing slash.</summary>
    public string Address { get; } = address;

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
        RequireLoopback(options.Urls);
        Directory.CreateDirectory(options.DataDir);
        var db = new Sqlite(Path.Combine(options.DataDir, "backend.db"), options.SqliteMemoryLimit);
        Schema.Create(db);
        var services = new BackendServices(options, db, ServedContent.Load(options),
            ThemeBundle.Build(FontLocator.Find(options.FontFile)));
        DefaultCatalog.Write(services.Catalog, services.Uploads, services.Experiments);

        // Always the production pipeline: an environment variable must never turn on pages that show stack traces.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        if (!options.StopOnConsoleSignals)
        {
            // Embedded in the game, Ctrl+C belongs to the game process, not to this host.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Kestrel's own cap sits above ours, so our reader answers an oversized body with the envelope.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1;
        });
        var app = builder.Build();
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
        MapRoutes(app, services);
        await app.StartAsync();

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First().TrimEnd('/');
        services.BaseUrl = address;
        return new BackendHandle(app, address, services);
    }

    private static void MapRoutes(WebApplication app, BackendServices s)
    {
        ScheduleRoutes.Map(app, s);
        ReportRoutes.Map(app, s);
        UserRoutes.Map(app, s);
        SettingRoutes.Map(app, s);
        PointRoutes.Map(app, s);
        ExperimentRoutes.Map(app, s);
        CatalogRoutes.Map(app, s);
        AssetRoutes.Map(app, s);
        GameBackendRoutes.Map(app, s);
        OutsideServiceRoutes.Map(app, s);
    }

    /// <summary>The backend is for this machine only; a non-loopback address is refused at start.</summary>
    private static void RequireLoopback(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            {
                throw new ArgumentException("Not an http address: " + url);
            }
            var loopback = uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback)
            {
                throw new ArgumentException("The backend listens on loopback only, not on " + uri.Host);
            }
        }
    }
}
