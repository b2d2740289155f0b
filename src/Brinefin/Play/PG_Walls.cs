/*
 * Finds the two walls when they are not already assigned and places them once, at Start, from the
 * main camera's view.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>Puts the two side walls just outside the visible width.</summary>
public sealed class PG_Walls : Component
{
    public GameObject? leftWall;
    public GameObject? rightWall;
    public float margin;

    protected override void Start()
    {
        leftWall ??= Transform.Find("Left")?.GameObject;
        rightWall ??= Transform.Find("Right")?.GameObject;
        var camera = Camera.Main;
        if (camera == null)
        {
            // With no main camera the walls keep the positions they have.
            return;
        }
        // Screen zero is a corner of the view, so its distance from x = 0 is half the width if the
        // camera is centred there: a corner at -5 with margin 1 puts the walls at -6 and 6.
        var h = MathF.Abs(camera.ScreenToWorldPoint(Vector3.Zero).X);
        Place(leftWall, -(h + margin));
        Place(rightWall, h + margin);
    }

    private static void Place(GameObject? wall, float x)
    {
        if (wall != null)
        {
            wall.Transform.Position = new Vector3(x, wall.Transform.Position.Y, 0f);
        }
    }
}
