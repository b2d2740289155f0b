/*
 * Creates a uniquely named temporary folder before the engine is built on it, and deletes it with
 * its contents after the test.
 */
namespace Engine.Tests.Support;

/// <summary>A headless engine over a temporary data folder of its own.</summary>
public abstract class DataFolderFixture : EngineFixture
{
    protected DataFolderFixture()
        : this(NewFolder())
    {
    }

    private DataFolderFixture(string folder)
        : base(dataPath: folder)
    {
        DataPath = folder;
    }

    protected string DataPath { get; }

    public override void Dispose()
    {
        // The engine closes first, as closing can still write to the folder.
        base.Dispose();
        Directory.Delete(DataPath, recursive: true);
    }

    private static string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "engine-data-" + Guid.NewGuid().ToString("N"))).FullName;
}
