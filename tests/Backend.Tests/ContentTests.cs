/*
 * Checks the content a game client downloads: the schedule and the rules file it points to, the
 * game configuration, and the theme bundle with its artwork. The schedule tests follow the package
 * location from the answer to fetch the rules, as a client would. The bundle is opened as a zip
 * and its images are checked by their PNG headers, while the palette test draws the artwork
 * directly without starting a backend. Numbers and BigEndian are small helpers for reading JSON
 * and PNG data.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Theme;

namespace Backend.Tests;

public class ContentTests
{
    private const string ScheduleQuery = "/content/getScheduleForApp?deviceId=dsaf&appKey=brinefin&platform=iPad&language=en&sdkVersion=3.0.2.67";

    [Fact]
    public async Task TheScheduleNamesAPackageWhoseRulesFileIsServed()
    {
        await using var b = await TestBackend.StartAsync();

        var schedule = (await b.GetAsync(ScheduleQuery))["data"]!;
        var package = schedule["content"]!["zintraAssets"]![0]!;
        var file = package["packageFiles"]!.AsArray().Single(f => (string?)f!["name"] == "assets/rules")!;
        // The address is built from the package's own location, so a wrong location fails here
        // even if the rules are served elsewhere.
        var rules = await b.Http.GetByteArrayAsync((string)package["location"]! + "/assets/rules");

        Assert.Equal("generic", (string?)schedule["config"]!["theme"]);
        Assert.StartsWith(b.Handle.Address, (string)package["location"]!);
        // The hash is taken over the bytes actually served, in lower-case hex, so the listed md5
        // must follow any change to the rules.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(rules)), (string?)file["md5"]);
        Assert.Contains("var rules = {", Encoding.UTF8.GetString(rules));
    }

    [Fact]
    public async Task TheRulesAndGameConfigurationCanBeReplacedByFiles()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var rulesFile = Path.Combine(dir, "rules.js");
        var configFile = Path.Combine(dir, "config.json");
        await File.WriteAllTextAsync(rulesFile, "var rules = {}; function initFuncs() {}");
        // One price is a number and the other a string, to show that both come out as strings: 30
        // becomes "30" and "150" stays as it is.
        await File.WriteAllTextAsync(configFile, """{"configurations": {"StoreData": {"shieldPrice": 30, "turtlePrice": "150"}}}""");
        // Both paths are set before the start, and the files must exist by then.
        await using var b = await TestBackend.StartAsync(o => { o.RulesFile = rulesFile; o.GameConfigFile = configFile; });

        var package = (await b.GetAsync(ScheduleQuery))["data"]!["content"]!["zintraAssets"]![0]!;
        var rules = await b.Http.GetStringAsync((string)package["location"]! + "/assets/rules");
        var config = await b.GetAsync("/games/ws/loadGame?authToken=abcdefghijk=&deviceId=d&platform=Android&nocaching=5");

        Assert.Equal("var rules = {}; function initFuncs() {}", rules);
        Assert.Equal("30", (string?)config["configurations"]!["StoreData"]!["shieldPrice"]);
        Assert.Equal("150", (string?)config["configurations"]!["StoreData"]!["turtlePrice"]);
    }

    [Fact]
    public async Task AScheduleRequestWithoutApplicationFails()
    {
        await using var b = await TestBackend.StartAsync();

        var answer = await b.GetAsync("/content/getScheduleForApp?deviceId=dsaf&platform=iPad");

        Assert.Equal("Missing appKey", (string?)answer["reason"]);
    }

    [Fact]
    public async Task TheThemeBundleIsAZipOfPngImagesAndAFontAtTheAssetPaths()
    {
        await using var b = await TestBackend.StartAsync();

        var bytes = await b.Http.GetByteArrayAsync("/static/vexoThemes/generic/androidbundle");
        using var zip = new ZipArchive(new MemoryStream(bytes));
        // The names are looked up in the zip as exact paths, so renaming an image breaks this
        // test.
        string[] images =
        [
            "Window_background", "Content_background", "Scroll_background", "Transparent_sprite", "Solid_white_sprite",
            "Button_normal", "Button_pressed", "Close_button_normal", "Close_button_pressed", "Toggle_on", "Toggle_off",
            "TextField_normal", "TextField_focused", "Placeholder_image", "Logo_frame", "Spinner_sprite",
        ];

        foreach (var name in images)
        {
            var entry = zip.GetEntry("Assets/ZintraSDK/Data/ZintraUI/Images/" + name + ".png");
            Assert.True(entry is not null, name + " is missing");
            using var stream = entry.Open();
            // 24 bytes reach just past the image size: an 8 byte signature, the 4 byte length and
            // 4 byte type of the first chunk, then width at offset 16 and height at 20.
            var header = new byte[24];
            stream.ReadExactly(header);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], header[..4]);
            Assert.True(BigEndian(header, 16) > 0 && BigEndian(header, 20) > 0, name + " has no size");
        }
        var font = zip.GetEntry("Assets/ZintraSDK/Data/ZintraUI/Fonts/font.otf");
        // The font is demanded only where DejaVuSans is installed. If that file exists the left
        // side is true and the font must be in the zip; if not, both sides are the same value and
        // the check passes either way.
        Assert.Equal(File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf") || font is not null, font is not null);
        var info = JsonNode.Parse(zip.GetEntry(ThemeBundle.SpriteInfoPath)!.Open())!;
        // The top border of the window sprite has to equal the height of the drawn title band, or
        // stretching the sprite would distort the band.
        Assert.Equal(ThemeArtwork.TitleBand, (int)info[ThemeBundle.Root + "Images/Window_background.png"]!["border"]!["top"]!);
        Assert.Equal(404, (int)(await b.Http.GetAsync("/static/vexoThemes/other/androidbundle")).StatusCode);
    }

    [Fact]
    public void TheArtworkKeepsToTheSeaPalette()
    {
        // DrawAll is searched by name with Single, so a missing or doubled window image fails
        // here.
        var window = ThemeArtwork.DrawAll().Single(i => i.Name == "Window_background").Canvas;
        // Half the band height samples the middle of the title, away from its edges; y = 110 below
        // is taken as the body.
        var title = window.Pixel(80, ThemeArtwork.TitleBand / 2);
        var body = window.Pixel(80, 110);
        var corner = window.Pixel(0, 0);

        // X, Y, Z and W are used as red, green, blue and alpha, so the title passes when both blue
        // and green exceed red.
        Assert.True(title.Z > title.X && title.Y > title.X, "title band is blue-green: " + title);
        Assert.True(body.Z > 0.8f && body.Y > 0.8f, "body is a pale sea colour: " + body);
        Assert.True(corner.W < 0.1f, "rounded corner is transparent: " + corner);
    }

    [Fact]
    public async Task TheConfigurationDocumentCarriesEveryNumberAsAString()
    {
        await using var b = await TestBackend.StartAsync();

        var text = await b.Http.GetStringAsync("/games/ws/loadGame?authToken=abcdefghijk=&deviceId=d&platform=Android&nocaching=42");
        var doc = JsonNode.Parse(text)!.AsObject();

        Assert.Equal("00", (string?)doc["status"]);
        // Numbers returns the paths of offending values, so a failure shows where a bare number
        // slipped in.
        Assert.Empty(Numbers(doc));
        var data = doc["configurations"]!["GameData"]!;
        Assert.Equal("3.5", (string?)data["verticalSpaceFirst10"]);
        Assert.Equal("1", (string?)data["noBounceMode"]);
        // The member counts are exact: adding or removing a configuration key means changing them
        // here as well.
        Assert.Equal(20, data.AsObject().Count);
        Assert.Equal(6, doc["configurations"]!["StoreData"]!.AsObject().Count);
        Assert.Equal(7, doc["configurations"]!["ProgressionData"]!.AsObject().Count);
        Assert.Equal(4, doc["networkInfo"]!.AsObject().Count);
    }

    /// <summary>
    /// Walks objects and arrays recursively and collects the path of each JSON number. For {"a":
    /// ["x", 5]} it gives "$.a[1]"; strings, booleans and null give nothing.
    /// </summary>
    private static List<string> Numbers(JsonNode? node, string path = "$") => node switch
    {
        JsonObject o => o.SelectMany(p => Numbers(p.Value, path + "." + p.Key)).ToList(),
        JsonArray a => a.SelectMany((v, i) => Numbers(v, path + "[" + i + "]")).ToList(),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => [path],
        _ => [],
    };

    /// <summary>
    /// PNG stores its sizes with the highest byte first, so 0, 0, 1, 44 reads as 256 + 44 = 300.
    /// </summary>
    private static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
}
