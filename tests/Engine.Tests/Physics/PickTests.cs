/*
 * Checks which 2D collider a tap or a ray picks, and in what order several hits come back. Small
 * builders place named boxes and circles in the world, and the tests compare the names the queries
 * return. A point query, or a ray of zero direction, ranks by depth with the lower z in front,
 * while a ray with a direction ranks by where it meets a shape.
 */
using System.Numerics;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public sealed class PickTests : EngineFixture
{
    private static Collider2D Box(string name, float x, float y, float z, float size = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        return box;
    }

    private static Collider2D Circle(string name, float x, float y, float z, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return circle;
    }

    private static List<string> Names(List<Collider2D> colliders)
    {
        var names = new List<string>();
        foreach (var c in colliders)
        {
            names.Add(c.Name);
        }
        return names;
    }

    [Fact]
    public void ATapPicksTheFrontMostColliderUnderIt()
    {
        // Depths are mixed so that creation order can't explain the result. In x the boxes span
        // -2..2 and -1..1 and the circle 0..1: 0.5 lies in all three, -0.5 misses the circle, 1.5
        // is in the back box alone.
        Box("back", 0f, 0f, 5f, size: 4f);
        Circle("front", 0.5f, 0f, -2f);
        Box("middle", 0f, 0f, 0f, size: 2f);

        Assert.Equal("front", Physics2D.OverlapPoint(new Vector2(0.5f, 0.2f))?.Name);
        Assert.Equal("middle", Physics2D.OverlapPoint(new Vector2(-0.5f, 0.2f))?.Name);
        Assert.Equal("back", Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f))?.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.5f, 0f)));

        var hits = new List<Collider2D>();
        Assert.Equal(3, Physics2D.RaycastAll(new Vector2(0.5f, 0.2f), Vector2.Zero, hits));
        Assert.Equal(new[] { "front", "middle", "back" }, Names(hits));
    }

    [Fact]
    public void AtEqualDepthTheNewerColliderIsOnTop()
    {
        Box("older", 0f, 0f, 0f);
        // Spans x -0.3..0.7 against the older box's -0.5..0.5, so x = 0.1 lies in both and depth
        // can't decide.
        Box("newer", 0.2f, 0f, 0f);
        Assert.Equal("newer", Physics2D.OverlapPoint(new Vector2(0.1f, 0f))?.Name);
        Assert.Equal("newer", Physics2D.Raycast(new Vector2(0.1f, 0f), Vector2.Zero)?.Name);
    }

    [Fact]
    public void InactiveAndDisabledCollidersAreNotPicked()
    {
        // Both stand in front of the shown box, so either would win if it still took part.
        var hidden = Box("hidden", 0f, 0f, -1f);
        var off = Box("off", 0f, 0f, -2f);
        Box("shown", 0f, 0f, 0f);
        hidden.GameObject.SetActive(false);
        off.Enabled = false;
        Assert.Equal("shown", Physics2D.OverlapPoint(Vector2.Zero)?.Name);
    }

    [Fact]
    public void ARayMeetsCollidersNearestAlongItFirst()
    {
        Box("far", 10f, 0f, -5f);
        // Its edge at 2.5 comes before the far box's face at 9.5 although it lies deeper in z.
        Circle("near", 3f, 0f, 5f);
        Box("aside", 5f, 4f, -9f);
        var hits = new List<Collider2D>();
        Physics2D.RaycastAll(Vector2.Zero, new Vector2(2f, 0f), hits);
        Assert.Equal(new[] { "near", "far" }, Names(hits));
        Assert.Equal("near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX)?.Name);

        hits.Clear();
        // The limit of 5 falls between the two edges; the limit of 2 below ends short of the
        // circle.
        Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f, hits);
        Assert.Equal(new[] { "near" }, Names(hits));
        Assert.Null(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
    }

    // Order along the ray goes by where each shape's edge is met, not by its centre or depth.
    [Theory]
    [InlineData(3f, 3.2f, 1f, "circle")] // circle edge at 2.2, box face at 2.5
    [InlineData(3f, 2.8f, 0.1f, "box")] // circle edge at 2.7
    [InlineData(3f, 0f, 0.5f, "circle")] // the ray starts inside the circle
    public void TheFirstShapeMetAlongTheRayComesFirst(float boxX, float circleX, float radius, string first)
    {
        // The circle has the lower z in each row, and in the second row also the nearer centre,
        // 2.8 against 3, yet the box must win there.
        Box("box", boxX, 0f, 3f);
        Circle("circle", circleX, 0f, -3f, radius);
        var hits = new List<Collider2D>();
        Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits);
        Assert.Equal(2, hits.Count);
        Assert.Equal(first, hits[0].Name);
    }
}
