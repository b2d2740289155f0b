/*
 * Checks which nodes of an asset tree AssetNode.find returns for a path pattern, under which full
 * path and in which order. Several tests search the tree built by Tree, which is made afresh on
 * each call, so a test may alter its own copy. findUnique is checked on that same tree, and the
 * last test decodes a tree from JSON and searches it like a hand-built one.
 */
namespace ZintraSDK.Tests.Assets;

/// <summary>Path patterns over an asset tree: exact names, "*" for one level, "**" for a node and everything below it.</summary>
public class AssetNodeTests
{
    /// <summary>
    /// A leaf gets null for its children, not an empty list, so the searches also pass through
    /// nodes that have no list at all.
    /// </summary>
    private static AssetNode Node(string name, params AssetNode[] children) =>
        new() { name = name, children = children.Length == 0 ? null : [.. children] };

    /// <summary>ui / icons / a.png, b.png and ui / fonts / f.otf, with a file directly under the root.</summary>
    private static AssetNode Tree(bool withRootFile = false)
    {
        // icons stands before fonts, against the alphabet, so a result sorted by name would not
        // match the expected strings.
        var root = Node("ui", Node("icons", Node("a.png"), Node("b.png")), Node("fonts", Node("f.otf")));
        if (withRootFile)
        {
            root.children!.Add(Node("top.txt"));
        }

        return root;
    }

    [Theory]
    [InlineData("ui/icons/*", "ui/icons/a.png ui/icons/b.png")]
    [InlineData("ui/**/f.otf", "ui/fonts/f.otf")]
    [InlineData("ui/**", "ui/icons ui/icons/a.png ui/icons/b.png ui/fonts ui/fonts/f.otf")]
    [InlineData("**", "ui ui/icons ui/icons/a.png ui/icons/b.png ui/fonts ui/fonts/f.otf")]
    [InlineData("*/fonts", "ui/fonts")]
    [InlineData("*/*/*", "ui/icons/a.png ui/icons/b.png ui/fonts/f.otf")]
    [InlineData("**/*.png", "")]
    [InlineData("ui/**/*", "ui/icons/a.png ui/icons/b.png ui/fonts/f.otf")]
    [InlineData("ui", "ui")]
    [InlineData("icons/a.png", "")]
    [InlineData("ui/Icons/a.png", "")]
    [InlineData("ui/icons/a.png/more", "")]
    [InlineData("/ui", "")]
    [InlineData("ui//a.png", "")]
    public void APatternGivesEveryMatchByFullPathInTreeOrder(string pattern, string expected)
    {
        var matches = Tree().find(pattern);

        Assert.Equal(expected, string.Join(" ", matches.Keys));
        // The last segment of a key must be the node's own name, which ties each path to its node.
        Assert.All(matches, match => Assert.Equal(match.Key.Split('/')[^1], match.Value.name));
    }

    [Fact]
    public void AFileDirectlyUnderTheRootIsNotFoundThroughAnyDepth()
    {
        var tree = Tree(withRootFile: true);

        // "**" already stands for at least one level below ui, and top.txt is then looked for one
        // level deeper still, so a child of ui is out of reach.
        Assert.Empty(tree.find("ui/**/top.txt"));
        Assert.Equal(["ui/top.txt"], tree.find("ui/*").Keys.Where(k => k.EndsWith(".txt", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALeadingSlashMatchesOnlyARootWithoutAName()
    {
        var unnamed = Node("", Node("icons", Node("a.png")));

        Assert.Equal(["/icons/a.png"], unnamed.find("/icons/a.png").Keys);
        Assert.Empty(Tree().find("/icons/a.png"));
    }

    [Fact]
    public void TheUniqueMatchIsGivenOnlyWhenThereIsExactlyOne()
    {
        var tree = Tree();

        // Two matches and no match both give null, so the caller cannot tell them apart.
        Assert.Null(tree.findUnique("ui/icons/*"));
        Assert.Null(tree.findUnique("ui/sounds"));
        Assert.Same(tree.children![1], tree.findUnique("ui/fonts"));
    }

    [Fact]
    public void APathReachedTwiceKeepsItsFirstPlaceAndTheLaterNode()
    {
        // "**" then "**" reaches ui/x/y/z twice: below all(ui/x/y) and below all(ui/x/y/z)'s parent y.
        var z = Node("z");
        var tree = Node("ui", Node("x", Node("y", z)));

        // The first "**" gives x, y and z. The second gives y and z below x, then z again below y,
        // and the two arrivals at z share one key. x is below none of the three, so it is missing.
        var matches = tree.find("ui/**/**");

        Assert.Equal("ui/x/y ui/x/y/z", string.Join(" ", matches.Keys));
        Assert.Same(z, matches["ui/x/y/z"]);
        Assert.Equal("ui/x ui/x/y ui/x/y/z", string.Join(" ", tree.find("ui/**").Keys));
    }

    [Fact]
    public void ANodeGivesItsValueWhateverNameIsAsked()
    {
        var node = new AssetNode { name = "motto", value = "swim on" };

        Assert.Equal("swim on", node.getValue("anything"));
    }

    [Fact]
    public void ATreeAndItsPackageArriveAsSdkRecordsFromDecodedJson()
    {
        var json = """
            {"type": "AssetNode", "name": "ui", "package": {"type": "Package", "packageId": "theme-1", "location": "http://127.0.0.1:1/pkg",
              "packageFiles": [{"type": "PackageFile", "name": "icons/a.png", "md5": "abc"}]},
             "children": [{"type": "AssetNode", "name": "icons", "children": [{"type": "AssetNode", "name": "a.png", "source": "icons/a.png"}]}]}
            """;

        var tree = Deserializer.instantiateFromData<AssetNode>(ZintraJson.ParseObject(json))!;

        var file = Assert.Single(tree.find("ui/**/a.png")).Value;
        Assert.Equal("icons/a.png", file.source);
        Assert.Equal("abc", Assert.Single(tree.package!.packageFiles).md5);
        // The lookup gives null although packageFiles lists this very name: decoding the package
        // is not enough for getFileInfo to find the file.
        Assert.Null(tree.package.getFileInfo("icons/a.png"));
    }
}
