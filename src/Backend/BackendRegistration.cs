using Backend.Content;
using Backend.Hosting;
using Backend.Http;
using Backend.Security;
using Backend.Storage;
using Backend.Theme;

namespace Backend;

/// <summary>What handlers take as parameters: the configuration, the one database and the stores over it.</summary>
public static class BackendRegistration
{
    public static IServiceCollection AddBackend(this IServiceCollection services, BackendOptions options, Database db,
        ServedContent content, ThemeBundle theme)
    {
        services.AddSingleton(options);
        // Made by factories, so the host disposes them when it stops: the pool of connections, the queued writes.
        services.AddSingleton(_ => db);
        services.AddSingleton(content);
        services.AddSingleton(theme);
        services.AddSingleton<BaseAddress>();
        services.AddSingleton(new RequestBody(options.MaxBodyBytes));
        services.AddSingleton(new SecretHasher(options.HashIterations));
        services.AddSingleton(new LoginLockout(db, options.MaxLoginFailures, options.LockoutTime, options.Clock));
        services.AddSingleton<Authenticator>();
        services.AddRequestLimits(options);
        services.AddSingleton<UserRepository>();
        services.AddSingleton<SettingRepository>();
        services.AddSingleton<PointRepository>();
        services.AddSingleton<CatalogRepository>();
        services.AddSingleton<UploadRepository>();
        services.AddSingleton<ExperimentRepository>();
        services.AddSingleton<WorldRepository>();
        services.AddSingleton(_ => new ReportRepository(db, options.ReportsKept));
        services.AddSingleton<GameBackendRepository>();
        services.AddSingleton<ServiceRepository>();
        return services;
    }
}
