using Engine.Tasks;
using Engine.Text;

namespace ZintraSDK;

/// <summary>
/// A font named by a popup document: fetched as a file through the cache, copied to the SDK's resource
/// folder and opened there, off the main thread; the font reaches <c>onLoaded</c> in a later frame.
/// A font that cannot be had leaves the text in the default font.
/// </summary>
internal static class DownloadedFont
{
    private static readonly Lock copying = new();

    public static void Load(string url, Action<Font> onLoaded) =>
        new FileLoader(url).run(FileLoader.CbType.FILENAME, path =>
        {
            if (path is string cached && ZintraContext.embeddingScript is { } host)
            {
                var folder = ZintraContext.persistentDataPath + "/zintra/Resources";
                host.StartCoroutine(Open(Task.Run(() => CopyAndOpen(cached, folder)), onLoaded));
            }
        });

    private static System.Collections.IEnumerator Open(Task<Font?> opening, Action<Font> onLoaded)
    {
        yield return new WaitUntil(() => opening.IsCompleted);
        if (opening.Result is { } font)
        {
            onLoaded(font);
        }
    }

    private static Font? CopyAndOpen(string cached, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.warning("HttpCache.HttpCache: Cannot create " + folder + ": " + e.Message);
        }

        var path = folder + "/fontx.ttf";
        lock (copying)
        {
            try
            {
                File.Copy(cached, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.warning("VisualText.init: Cannot copy the font to " + path + ": " + e.Message);
                return null;
            }

            var font = Font.FromFile(path);
            if (font is null)
            {
                Logger.warning("VisualText.init: Loaded font from " + path + ": NULL");
            }

            return font;
        }
    }
}
