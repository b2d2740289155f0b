using Backend.Content;
using Backend.Storage;
using Backend.Theme;

namespace Backend;

/// <summary>
/// A running backend's stores and content as the embedding process and tests read them, looked up in the
/// host's services; handlers take what they need as parameters instead.
/// </summary>
public sealed class BackendServices(IServiceProvider provider)
{
    public Database Db => Get<Database>();
    public ServedContent Content => Get<ServedContent>();
    public ThemeBundle Theme => Get<ThemeBundle>();
    public SettingRepository Settings => Get<SettingRepository>();
    public PointRepository Points => Get<PointRepository>();
    public ExperimentRepository Experiments => Get<ExperimentRepository>();
    public ReportRepository Reports => Get<ReportRepository>();
    public UploadRepository Uploads => Get<UploadRepository>();
    public Security.SecretHasher Hasher => Get<Security.SecretHasher>();

    private T Get<T>() where T : notnull => provider.GetRequiredService<T>();
}
