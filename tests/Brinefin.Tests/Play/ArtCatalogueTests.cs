using System.Numerics;
using Brinefin.Content;

namespace Brinefin.Tests.Play;

public class ArtCatalogueTests
{
    /// <summary>
    /// Row heights come from sprite bounds, so each reef and creature must come out exactly at its declared
    /// world size. With BRINEFIN_SHOTS set, the whole catalogue is also saved as one contact sheet.
    /// </summary>
    [Fact]
    public void EverySpriteHasItsDeclaredWorldSize()
    {
        var art = SeaArt.Instance;
        foreach (var reef in ReefArt.BlueReefs.Concat(ReefArt.GreenCorals).Append(ReefArt.BlueCave).Append(ReefArt.GreenCave))
        {
            Assert.Equal(new Vector2(reef.Width, reef.Height), art.Reefs[reef.Name].Size);
        }
        Assert.Equal(CreatureArt.OctopusSize, art.Octopus[0].Size);
        Assert.Equal(CreatureArt.JellyFishSize, art.JellyFish[0].Size);
        Assert.Equal(CreatureArt.UrchinSize, art.Urchin.Size);
        Assert.Equal(CreatureArt.UrchinPuffedSize, art.UrchinPuffed.Size);
        Assert.Equal(CreatureArt.PiranhaPackSize, art.Piranhas[0].Size);
        Assert.Equal(CreatureArt.EelSize, art.Eel[1].Size);
        Assert.Equal(CreatureArt.BlowFishSize, art.BlowFish.Size);
        Assert.Equal(CreatureArt.LobsterSize, art.Lobster[1].Size);
        Assert.Equal(new Vector2(CharacterArt.Width, CharacterArt.Height), art.Dolphin[2].Size);
        Assert.Equal(art.Sprites.Count, art.Sprites.Select(s => s.Path).Distinct().Count());

        var folder = System.Environment.GetEnvironmentVariable("BRINEFIN_SHOTS");
        if (!string.IsNullOrEmpty(folder))
        {
            ContactSheet.Render([.. art.Sprites.Select(s => s.Sprite)], 8, 160).SavePng(Path.Combine(folder, "sea-art.png"));
        }
    }

    [Fact]
    public void ReefCollidersStayInsideTheirPictureAndCoverItsBody()
    {
        foreach (var reef in ReefArt.BlueReefs.Concat(ReefArt.GreenCorals).Append(ReefArt.BlueCave))
        {
            var boxes = ReefColliders.For(reef);
            Assert.Equal(ReefColliders.Slices, boxes.Length);
            foreach (var box in boxes)
            {
                var inset = ReefArt.ColliderInset / 3f;
                Assert.InRange(box.Centre.X - box.Size.X / 2f, -reef.Width / 2f, reef.Width / 2f);
                Assert.InRange(box.Centre.X + box.Size.X / 2f, -reef.Width / 2f, reef.Width / 2f - inset);
                Assert.InRange(box.Centre.Y + box.Size.Y / 2f, -reef.Height / 2f, reef.Height / 2f - inset);
                Assert.InRange(box.Centre.Y - box.Size.Y / 2f, -reef.Height / 2f + inset, reef.Height / 2f);
            }
            // The solid middle of the wall end is inside a box: a fish cannot slip through the rock.
            var wallEnd = new Vector2(-reef.Width / 2f + 0.6f, 0f);
            Assert.Contains(boxes, b => MathF.Abs(wallEnd.X - b.Centre.X) <= b.Size.X / 2f && MathF.Abs(wallEnd.Y - b.Centre.Y) <= b.Size.Y / 2f);
        }
    }
}
