namespace Engine.Tests.Support;

/// <summary>A headless engine over a temporary data folder of its own, with the desktop services in place.</summary>
public abstract class DesktopDataFolderFixture : EngineFixture
{
    protected DesktopDataFolderFixture()
        : this(NewFolder())
    {
    }

    private DesktopDataFolderFixture(string folder)
        : base(dataPath: folder)
    {
        DataPath = folder;
        Engine.Services.UseDesktop();
    }

    protected string DataPath { get; }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(DataPath, recursive: true);
    }

    private static string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "engine-data-" + Guid.NewGuid().ToString("N"))).FullName;
}
