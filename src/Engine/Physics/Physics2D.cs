/*
 * Holds the active runtime's lists of enabled colliders and bodies, which those components join
 * and leave as they are enabled and disabled. A step integrates the bodies, scans collider pairs
 * for overlaps, compares their keys with the last step's, and only then calls the trigger
 * handlers. The point and ray queries read the same collider list with the transforms as they
 * stand, independent of the contact state. Working lists are kept in the state and reused between
 * calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.SceneObjects;

namespace Engine.Physics;

/// <summary>
/// The fixed step's physics: bodies move by their velocity, then trigger contacts are compared with
/// the previous step so each pair gets one enter and one exit. Also point and ray queries for taps.
/// </summary>
public static class Physics2D
{
    private static State S => EngineRuntime.Active.PhysicsState;

    /// <summary>
    /// Keeps both colliders as well as the key, so an exit can still be delivered after one of them
    /// has left the collider list.
    /// </summary>
    internal readonly record struct Pair(Collider2D A, Collider2D B, long Key);

    /// <summary>
    /// Distance and z are stored once per hit, so sorting compares plain numbers and does not go
    /// back to the transforms.
    /// </summary>
    internal struct Hit
    {
        public Collider2D Collider;
        public float Distance;
        public float Z;
    }

    private sealed class HitOrder : IComparer<Hit>
    {
        public static readonly HitOrder Instance = new();

        // Nearest along the ray first; at equal distance the one nearer the camera (smaller z), then the newer.
        public int Compare(Hit x, Hit y)
        {
            int c = x.Distance.CompareTo(y.Distance);
            if (c != 0)
            {
                return c;
            }
            c = x.Z.CompareTo(y.Z);
            return c != 0 ? c : y.Collider.Id.CompareTo(x.Collider.Id);
        }
    }

    private static List<Collider2D> Colliders => S.Colliders;
    private static List<Rigidbody2D> Bodies => S.Bodies;
    private static List<Pair> Entered => S.Entered;
    private static List<Pair> Exited => S.Exited;
    private static List<Hit> Hits => S.Hits;
    private static List<Collider2D> RaycastScratch => S.RaycastScratch;

    /// <summary>Acceleration on non-kinematic bodies, scaled by their gravity scale. None by default.</summary>
    public static Vector2 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    internal static void AddCollider(Collider2D c) => Colliders.Add(c);

    internal static void RemoveCollider(Collider2D c) => Colliders.Remove(c);

    internal static void AddBody(Rigidbody2D b) => Bodies.Add(b);

    internal static void RemoveBody(Rigidbody2D b) => Bodies.Remove(b);

    /// <summary>One fixed step, after FixedUpdate.</summary>
    internal static void Step(float dt)
    {
        int bodyCount = Bodies.Count;
        // The first bound leaves bodies added during the loop for the next step; the second keeps
        // the index valid if the list shrinks.
        for (int i = 0; i < bodyCount && i < Bodies.Count; i++)
        {
            Bodies[i].Integrate(dt);
        }
        // Runs after all bodies have moved, and fills both lists before any handler runs, so
        // handlers that move or remove colliders cannot disturb the scan.
        FindContacts();
        Deliver(Entered, enter: true);
        Deliver(Exited, enter: false);
    }

    private static void FindContacts()
    {
        // After the swap at the end of the last scan, the current sets hold data from two steps
        // ago and must be emptied.
        S.CurrentPairs.Clear();
        S.CurrentKeys.Clear();
        Entered.Clear();
        Exited.Clear();
        int n = Colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = Colliders[i];
            var boundsA = a.Bounds;
            for (int j = i + 1; j < n; j++)
            {
                var b = Colliders[j];
                // Two solid colliders produce no contact; at least one side must be a trigger.
                if (!a.IsTrigger && !b.IsTrigger)
                {
                    continue;
                }
                // The box test comes first as the cheap filter; the shape test then refines pairs
                // that involve a circle.
                if (!boundsA.Intersects2D(b.Bounds) || !ShapesOverlap(a, b))
                {
                    continue;
                }
                // The body lookup searches up the parents, so it is left until the pair is known
                // to overlap.
                if (a.AttachedRigidbody == null && b.AttachedRigidbody == null)
                {
                    continue;
                }
                long key = KeyOf(a, b);
                S.CurrentKeys.Add(key);
                var pair = new Pair(a, b, key);
                S.CurrentPairs.Add(pair);
                if (!S.PreviousKeys.Contains(key))
                {
                    Entered.Add(pair);
                }
            }
        }
        // A pair is missing now if its shapes parted, a collider was disabled, or it no longer has
        // a trigger or a body.
        foreach (var pair in S.PreviousPairs)
        {
            if (!S.CurrentKeys.Contains(pair.Key))
            {
                Exited.Add(pair);
            }
        }
        (S.PreviousPairs, S.CurrentPairs) = (S.CurrentPairs, S.PreviousPairs);
        (S.PreviousKeys, S.CurrentKeys) = (S.CurrentKeys, S.PreviousKeys);
    }

    /// <summary>
    /// Ordering the ids gives one key whichever collider comes first: ids 2 and 1 both ways give (1
    /// &lt;&lt; 32) | 2 = 4294967298.
    /// </summary>
    private static long KeyOf(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void Deliver(List<Pair> pairs, bool enter)
    {
        foreach (var pair in pairs)
        {
            Notify(pair.A, pair.B, enter);
            Notify(pair.B, pair.A, enter);
        }
    }

    /// <summary>Tells the collider's object (and its body's object, when that differs) about the other collider.</summary>
    private static void Notify(Collider2D self, Collider2D other, bool enter)
    {
        // An earlier handler may have destroyed this side. The other side is not checked here, so
        // a surviving object still hears of the exit.
        if (self.IsDestroyed || !self.IsAttached)
        {
            return;
        }
        var owner = self.GameObject;
        NotifyObject(owner, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != owner)
        {
            NotifyObject(body.GameObject, other, enter);
        }
    }

    private static void NotifyObject(GameObject target, Collider2D other, bool enter)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.OnTriggerEnter2D(other);
                }
                else
                {
                    c.OnTriggerExit2D(other);
                }
            }
            catch (Exception e)
            {
                // A throwing handler is logged and the loop goes on, so the remaining components
                // still get their call.
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Expects the bounds to intersect already, which is why a pair without a circle is accepted at
    /// once.
    /// </summary>
    private static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        return (a, b) switch
        {
            (CircleCollider2D ca, CircleCollider2D cb) => CirclesOverlap(ca, cb),
            (CircleCollider2D ca, _) => CircleBoxOverlap(ca, b.Bounds),
            (_, CircleCollider2D cb) => CircleBoxOverlap(cb, a.Bounds),
            _ => true,
        };
    }

    /// <summary>
    /// Compares squares to avoid a root, and touching counts: radii 0.5 and 1 at distance 1.5 give
    /// 2.25 &lt;= 2.25.
    /// </summary>
    private static bool CirclesOverlap(CircleCollider2D a, CircleCollider2D b)
    {
        float r = a.WorldRadius + b.WorldRadius;
        return Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
    }

    /// <summary>
    /// Clamping the centre to the box finds the box's closest point. For centre (3, 0) and a box
    /// from -1 to 1 that is (1, 0), so radius 2 just touches; a centre inside gives distance zero.
    /// </summary>
    private static bool CircleBoxOverlap(CircleCollider2D circle, Bounds box)
    {
        var c = circle.WorldCenter;
        var min = box.Min;
        var max = box.Max;
        var closest = new Vector2(Math.Clamp(c.X, min.X, max.X), Math.Clamp(c.Y, min.Y, max.Y));
        float r = circle.WorldRadius;
        return Vector2.DistanceSquared(c, closest) <= r * r;
    }

    /// <summary>The front-most enabled collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        float bestZ = 0f;
        foreach (var c in Colliders)
        {
            if (!c.OverlapPoint(point))
            {
                continue;
            }
            float z = c.WorldZ;
            // Smaller z wins and the higher id settles a tie, so the result does not depend on
            // list order.
            if (best == null || z < bestZ || (z == bestZ && c.Id > best.Id))
            {
                best = c;
                bestZ = z;
            }
        }
        return best;
    }

    /// <summary>
    /// Every collider the ray meets within the distance, nearest first; a zero direction tests the
    /// origin point only (a tap). Ties go to the collider nearest the camera.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<Collider2D> into)
    {
        Hits.Clear();
        // Normalizing a zero vector would give NaN, so directions shorter than about 1e-6 become a
        // point test. Otherwise the unit direction makes distances world units.
        bool isPoint = direction.LengthSquared() < 1e-12f;
        var dir = isPoint ? Vector2.Zero : Vector2.Normalize(direction);
        foreach (var c in Colliders)
        {
            float d;
            if (isPoint)
            {
                if (!c.OverlapPoint(origin))
                {
                    continue;
                }
                // All point hits share distance zero, which leaves their order to z and then id.
                d = 0f;
            }
            else if (!RayDistance(c, origin, dir, distance, out d))
            {
                continue;
            }
            Hits.Add(new Hit { Collider = c, Distance = d, Z = c.WorldZ });
        }
        Hits.Sort(HitOrder.Instance);
        foreach (var hit in Hits)
        {
            // Appends without clearing the caller's list; the returned count covers this call's
            // hits alone.
            into.Add(hit.Collider);
        }
        int count = Hits.Count;
        // Emptying the shared list stops it holding references to colliders between queries.
        Hits.Clear();
        return count;
    }

    public static int RaycastAll(Vector2 origin, Vector2 direction, List<Collider2D> into) =>
        RaycastAll(origin, direction, float.PositiveInfinity, into);

    /// <summary>The first collider the ray meets, or null.</summary>
    public static Collider2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        RaycastScratch.Clear();
        RaycastAll(origin, direction, distance, RaycastScratch);
        var first = RaycastScratch.Count > 0 ? RaycastScratch[0] : null;
        RaycastScratch.Clear();
        return first;
    }

    /// <summary>
    /// Needs a unit direction. An origin already inside the shape is a hit at distance zero.
    /// </summary>
    private static bool RayDistance(Collider2D c, Vector2 origin, Vector2 dir, float maxDistance, out float distance)
    {
        distance = 0f;
        if (c is CircleCollider2D circle)
        {
            var center = circle.WorldCenter;
            float r = circle.WorldRadius;
            var toCenter = center - origin;
            if (toCenter.LengthSquared() <= r * r)
            {
                return true;
            }
            float along = Vector2.Dot(toCenter, dir);
            float offSquared = toCenter.LengthSquared() - along * along;
            // With the origin outside, a centre behind it means the whole circle is behind; an
            // offset beyond the radius means the ray passes by.
            if (along < 0f || offSquared > r * r)
            {
                return false;
            }
            // Steps back from the closest approach to the entry point: origin (0, 0), direction
            // (1, 0), centre (5, 3), radius 5 gives 5 - sqrt(25 - 9) = 1.
            distance = along - MathF.Sqrt(r * r - offSquared);
            return distance <= maxDistance;
        }
        var b = c.Bounds;
        var min = b.Min;
        var max = b.Max;
        // Starting at zero rejects boxes behind the origin and gives distance zero from inside.
        float tMin = 0f;
        float tMax = maxDistance;
        if (!Slab(origin.X, dir.X, min.X, max.X, ref tMin, ref tMax) || !Slab(origin.Y, dir.Y, min.Y, max.Y, ref tMin, ref tMax))
        {
            return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>
    /// Narrows the range of ray distances to the part between min and max on one axis; the box is
    /// hit if a range survives both axes. Origin 0, direction 1, min 2, max 4 turns [0, 10] into
    /// [2, 4].
    /// </summary>
    private static bool Slab(float origin, float dir, float min, float max, ref float tMin, ref float tMax)
    {
        // A ray parallel to this axis's sides never crosses them, so only the origin decides and
        // the range stays as it was.
        if (MathF.Abs(dir) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }
        float t1 = (min - origin) / dir;
        float t2 = (max - origin) / dir;
        // A negative direction meets max first: origin 5, direction -1, min 2, max 4 gives 3 and
        // 1, swapped to 1 and 3.
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        /// <summary>
        /// The previous and current collections trade places after each scan, so these four fields
        /// cannot be readonly.
        /// </summary>
        internal List<Pair> PreviousPairs = new();
        internal List<Pair> CurrentPairs = new();
        internal HashSet<long> PreviousKeys = new();
        internal HashSet<long> CurrentKeys = new();
        internal Vector2 Gravity;
        internal readonly List<Collider2D> Colliders = new();
        internal readonly List<Rigidbody2D> Bodies = new();
        internal readonly List<Pair> Entered = new();
        internal readonly List<Pair> Exited = new();
        internal readonly List<Hit> Hits = new();
        internal readonly List<Collider2D> RaycastScratch = new();
    }
}
