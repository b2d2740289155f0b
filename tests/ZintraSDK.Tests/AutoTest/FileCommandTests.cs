/*
 * Drives the file commands through a connected TestControlRig and compares the replies with what
 * is on disk. Each test creates the rig first and only then reads
 * ZintraContext.persistentDataPath, prepares files there directly and sends JSON commands. A
 * refused or failed read still gets a reply, with its result field missing or empty, so the tests
 * check fields and log lines rather than exceptions.
 */
using System.Text;
using System.Text.Json.Nodes;
using TestControl;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>"ls", "getFile", "screenshot" and "rm" reach the app's data folder and nothing outside it.</summary>
public class FileCommandTests
{
    [Fact]
    public void InsideTheDataFolderFilesAreListedAndRead()
    {
        using var rig = new TestControlRig();
        var folder = Path.Combine(ZintraContext.persistentDataPath, "notes");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a.txt"), "pearl");

        var listed = rig.Command("""{"command": "ls", "path": "notes"}""")!;
        var read = rig.Command("""{"command": "getFile", "path": "notes/a.txt"}""")!;
        // A file that does not exist is still answered; the reply just carries no b64.
        var missing = rig.Command("""{"command": "getFile", "path": "notes/none.txt"}""")!;

        Assert.Equal("""["a.txt"]""", listed["files"]!.ToJsonString());
        Assert.Equal("pearl", Encoding.UTF8.GetString(Convert.FromBase64String(Expectation.Text(read["b64"]))));
        // The reply repeats the relative path as it was sent, not the resolved one.
        Assert.Equal("notes/a.txt", Expectation.Text(read["path"]));
        Assert.Null(missing["b64"]);
    }

    [Fact]
    public void AScreenshotReplacesAnOldFileOfItsNameAndIsTakenInsideTheDataFolder()
    {
        using var rig = new TestControlRig();
        var old = Path.Combine(ZintraContext.persistentDataPath, "shot.png");
        // The handler below only records the path and writes no image, so the file's absence at
        // the end shows that the command itself deleted the old one.
        File.WriteAllText(old, "an older shot");
        string? captured = null;
        Engine.Device.Application.ScreenshotHandler = path => captured = path;
        try
        {
            var reply = rig.Command("""{"command": "screenshot", "name": "shot.png"}""")!;

            Assert.Equal(ZintraContext.persistentDataPath + "/shot.png", Expectation.Text(reply["path"]));
            // Both sides are normalised because the reply joins folder and name with "/", while
            // Path.Combine uses the platform's separator.
            Assert.Equal(Path.GetFullPath(old), Path.GetFullPath(captured!));
            Assert.False(File.Exists(old));
        }
        finally
        {
            // The handler is static and would otherwise stay in place for later tests.
            Engine.Device.Application.ScreenshotHandler = null;
        }
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("notes/../../outside.txt")]
    [InlineData("ABSOLUTE")]
    [InlineData("~/outside.txt")]
    [InlineData("LINK/outside.txt")]
    [InlineData("NUL")]
    [InlineData("notes/con.txt")]
    public void EveryEscapeFromTheDataFolderIsRefusedWithALogLine(string path)
    {
        using var rig = new TestControlRig();
        var outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "outside.txt"), "not yours");
            // With this folder present, "notes/../../outside.txt" climbs from notes to the data
            // folder and then to its parent.
            Directory.CreateDirectory(Path.Combine(ZintraContext.persistentDataPath, "notes"));
            // A path through LINK looks as if it stays inside the data folder; only resolving the
            // link shows that it leaves.
            Directory.CreateSymbolicLink(Path.Combine(ZintraContext.persistentDataPath, "LINK"), outside);
            // The absolute path contains a fresh GUID, so the attribute can only carry a marker
            // for it.
            path = path == "ABSOLUTE" ? Path.Combine(outside, "outside.txt") : path;
            // Serialising adds the quotes and escapes backslashes, so a Windows path stays valid
            // JSON.
            var escaping = JsonValue.Create(path).ToJsonString();

            var read = rig.Command("""{"command": "getFile", "path": """ + escaping + "}")!;
            var listed = rig.Command("""{"command": "ls", "path": """ + escaping + "}")!;
            var shot = rig.Command("""{"command": "screenshot", "name": """ + escaping + "}")!;
            rig.Command("""{"command": "rm", "path": """ + escaping + "}");

            Assert.Null(read["b64"]);
            Assert.Equal("[]", listed["files"]!.ToJsonString());
            Assert.Null(shot["path"]);
            Assert.True(File.Exists(Path.Combine(outside, "outside.txt")));
            // One refusal line for each of the four commands sent above.
            Assert.Equal(4, Core.SdkHost.Lines.Count(line => line.Contains("refused", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
