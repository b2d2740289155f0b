using System.Numerics;
using Engine.Hosts;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : EngineFixture
{
    private readonly List<string> journal = new();

    public TriggerTests() : base(fixedDelta: 1f / 60f)
    {
    }

    /// <summary>Notes each contact with where its own object stood when it was told.</summary>
    private sealed class ContactLog : Component
    {
        public readonly List<(string What, float X)> Contacts = new();

        protected internal override void OnTriggerEnter2D(Collider2D other) => Contacts.Add(("Enter:" + other.Name, Transform.Position.X));

        protected internal override void OnTriggerExit2D(Collider2D other) => Contacts.Add(("Exit:" + other.Name, Transform.Position.X));
    }

    private static GameObject Gate(bool trigger = true)
    {
        var gate = new GameObject("gate");
        gate.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        return gate;
    }

    private static GameObject Swimmer(bool circle, float x, float y, Vector2 velocity)
    {
        var go = new GameObject("swimmer");
        go.Transform.Position = new Vector3(x, y, 0f);
        go.AddComponent<Rigidbody2D>().Velocity = velocity;
        if (circle)
        {
            go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        }
        else
        {
            go.AddComponent<BoxCollider2D>();
        }
        return go;
    }

    private List<string> Contacts() => journal.FindAll(static e => e.Contains(':'));

    private Probe Listen(GameObject go)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = go.Name;
        return p;
    }

    // Reach: how near the gate's centre the swimmer's centre gets before the shapes touch. A circle in
    // the upper lane meets the box's top edge only 0.8 either side of the centre.
    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 0.9f, 1f)]
    [InlineData(true, 0.9f, 0.8f)]
    public void PassingThroughATriggerEntersOnceAndExitsOnce(bool circle, float laneY, float reach)
    {
        var gate = Gate();
        Listen(gate);
        var swimmer = Swimmer(circle, -3f, laneY, new Vector2(5f, 0f));
        var log = swimmer.AddComponent<ContactLog>();
        Host.Step(120);

        Assert.Equal(new[] { "gate.Enter:swimmer", "gate.Exit:swimmer" }, Contacts());
        Assert.Equal(2, log.Contacts.Count);
        // One fixed step moves 0.1: the enter comes in the first step that touches, the exit in the first apart.
        const float slack = 1e-4f;
        Assert.Equal("Enter:gate", log.Contacts[0].What);
        Assert.InRange(log.Contacts[0].X, -reach - slack, -reach + 0.1f + slack);
        Assert.Equal("Exit:gate", log.Contacts[1].What);
        Assert.InRange(log.Contacts[1].X, reach - slack, reach + 0.1f + slack);
    }

    // A unit box at the origin against a circle of radius 0.5: near a corner the boxes around the
    // shapes overlap while the shapes themselves may not.
    [Theory]
    [InlineData(0.85f, 0.85f, true)]
    [InlineData(0.9f, 0.9f, false)]
    [InlineData(0.99f, 0f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(0f, -1.01f, false)]
    public void CircleAgainstBoxUsesTheRealShape(float x, float y, bool touches)
    {
        Listen(Gate());
        Swimmer(circle: true, x, y, Vector2.Zero);
        Host.Step(2); // at 60 frames a second the first frame holds no 0.02 s step yet
        Assert.Equal(touches, Contacts().Contains("gate.Enter:swimmer"));
    }

    [Fact]
    public void StayingInContactGivesNoFurtherEnters()
    {
        var gate = Gate();
        Listen(gate);
        Swimmer(circle: false, 0f, 0f, new Vector2(0.1f, 0f));
        Host.Step(60);
        Assert.Equal(new[] { "gate.Enter:swimmer" }, Contacts());
    }

    [Fact]
    public void TwoSolidCollidersOrTwoBodilessTriggersNeverReport()
    {
        Listen(Gate(trigger: false));
        Swimmer(circle: false, 0f, 0f, Vector2.Zero);
        var loose = new GameObject("loose");
        loose.AddComponent<BoxCollider2D>().IsTrigger = true;
        Listen(loose);
        Host.Step(5);
        // The solid gate has no trigger side against the swimmer; the bodiless pair gate/loose has no body.
        Assert.Equal(new[] { "loose.Enter:swimmer" }, Contacts());
    }

    public enum Switch
    {
        DeactivateObject,
        DisableCollider,
    }

    [Theory]
    [InlineData(Switch.DeactivateObject)]
    [InlineData(Switch.DisableCollider)]
    public void AnInactiveColliderHasNoContactsAndLeavingActivityEndsOne(Switch how)
    {
        var gate = Gate();
        var swimmer = Swimmer(circle: false, 0f, 0f, Vector2.Zero);
        var log = swimmer.AddComponent<ContactLog>();
        SetOn(gate, how, false);
        Host.Step(10);
        Assert.Empty(log.Contacts);

        SetOn(gate, how, true);
        Host.Step(10);
        Assert.Equal(new[] { "Enter:gate" }, Whats(log));

        SetOn(gate, how, false);
        Host.Step(10);
        Assert.Equal(new[] { "Enter:gate", "Exit:gate" }, Whats(log));

        SetOn(gate, how, true);
        Host.Step(2);
        Assert.Equal(new[] { "Enter:gate", "Exit:gate", "Enter:gate" }, Whats(log));
    }

    private static void SetOn(GameObject gate, Switch how, bool on)
    {
        if (how == Switch.DeactivateObject)
        {
            gate.SetActive(on);
        }
        else
        {
            gate.GetComponent<BoxCollider2D>()!.Enabled = on;
        }
    }

    private static List<string> Whats(ContactLog log)
    {
        var list = new List<string>();
        foreach (var (what, _) in log.Contacts)
        {
            list.Add(what);
        }
        return list;
    }

    [Fact]
    public void ContactsAreFoundInEachFixedStepNotOncePerFrame()
    {
        // A long frame holds five fixed steps of 0.02 s; each moves the swimmer 0.2, across the thin gate.
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.1f, LogToConsole = false });
        var gate = new GameObject("gate");
        var gateBox = gate.AddComponent<BoxCollider2D>();
        gateBox.Size = new Vector2(0.1f, 1f);
        gateBox.IsTrigger = true;
        var swimmer = new GameObject("swimmer");
        swimmer.Transform.Position = new Vector3(-1.6f, 0f, 0f);
        swimmer.AddComponent<Rigidbody2D>().Velocity = new Vector2(10f, 0f);
        swimmer.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var p = swimmer.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = "s";
        host.Step(); // to x = -0.6; FixedUpdate starts with the next frame
        journal.Clear();

        host.Step(); // steps to -0.4, -0.2, 0 (touching: within 0.15), 0.2, 0.4
        Assert.Equal(new[]
        {
            "s.FixedUpdate", "s.FixedUpdate", "s.FixedUpdate", "s.Enter:gate",
            "s.FixedUpdate", "s.Exit:gate", "s.FixedUpdate", "s.Update", "s.LateUpdate",
        }, journal);
    }

    [Fact]
    public void ABodyOnTheParentHearsItsChildCollidersContacts()
    {
        var gate = Gate();
        Listen(gate);
        var fish = new GameObject("fish");
        fish.AddComponent<Rigidbody2D>();
        Listen(fish);
        var fin = new GameObject("fin");
        fin.Transform.SetParent(fish.Transform);
        fin.AddComponent<CircleCollider2D>();
        Listen(fin);
        Host.Step(2);
        Assert.Equal(new[] { "gate.Enter:fin", "fin.Enter:gate", "fish.Enter:gate" }, Contacts());
    }
}
