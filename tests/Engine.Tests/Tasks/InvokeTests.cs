/*
 * Checks delayed and repeating calls on a component: when they fall due, how they are cancelled,
 * and what destroying or deactivating the object does to them. Caller only counts its calls, so
 * each test schedules some, steps the engine and compares the counters. The constructor fixes a
 * frame at 0.1 s, on which all the step counts rest.
 */
using Engine.SceneObjects;
using Engine.Tests.Support;

namespace Engine.Tests.Tasks;

public sealed class InvokeTests : EngineFixture
{
    private sealed class Caller : Component
    {
        public int A;
        public int B;
        public int Repeats;

        public void CallA() => A++;

        public void CallB() => B++;

        public void Repeat() => Repeats++;
    }

    public InvokeTests() : base(fixedDelta: 0.1f)
    {
    }

    [Fact]
    public void DelayedCallsRunWhenDueAndCancelStopsThem()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        Action a = c.CallA;
        Action b = c.CallB;
        c.Invoke(a, 0.25f);
        c.Invoke(b, 0.25f);
        Assert.True(c.IsInvoking(b));
        c.CancelInvoke(b);
        Assert.False(c.IsInvoking(b));
        Assert.True(c.IsInvoking(a));
        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and makes the
        // call.
        Host.Step(2);
        Assert.Equal(0, c.A);
        Host.Step();
        Assert.Equal(1, c.A);
        Host.Step(5);
        Assert.Equal(1, c.A);
        Assert.Equal(0, c.B);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void RepeatingCallsAndCancelAll()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.InvokeRepeating(c.Repeat, 0.1f, 0.2f);
        c.Invoke(c.CallA, 5f);
        Host.Step(10); // t = 1.0: due at 0.1, 0.3, 0.5, 0.7, 0.9
        Assert.Equal(5, c.Repeats);
        c.CancelInvoke();
        // Six more seconds bring the time to 7.0, past the 5 s at which CallA was due, so a zero
        // count proves it was cancelled too.
        Host.Step(60);
        Assert.Equal(5, c.Repeats);
        Assert.Equal(0, c.A);
    }

    [Fact]
    public void DestroyingTheComponentCancelsItsCalls()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke(c.CallA, 0.3f);
        GameObject.Destroy(c.GameObject);
        // The call would fall due in the third frame, well within these ten.
        Host.Step(10);
        Assert.Equal(0, c.A);
    }

    [Fact]
    public void CallsKeepRunningOnAnInactiveObject()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke(c.CallA, 0.1f);
        c.GameObject.SetActive(false);
        Host.Step(2);
        Assert.Equal(1, c.A);
    }
}
