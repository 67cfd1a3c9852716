using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Physics;

/// Turns the physics engine's contact data into the game's callbacks. The engine has begin and end
/// events per shape pair but no "stay", raises no end when a body is removed, and may begin and end a
/// brief touch inside one step's sub-steps; so instead this keeps its own list of touching collider pairs:
/// in every sub-step it collects the pairs the engine reports touching, and after the whole step it
/// compares with the previous step's list: new pairs begin, pairs in both stay, missing pairs end (which
/// covers colliders that were disabled, deactivated, destroyed or lost their body since).
/// Pairs are keyed by the colliders' registration serials, and both lists are sorted by key, so delivery
/// order is the same on every run. Trigger overlaps work the same way with pairs the collision filter
/// recorded. All buffers are reused: a steady step allocates nothing.
internal sealed class ContactTracker
{
    internal struct PairRecord
    {
        public ulong Key;
        public Collider A;       // the lower serial
        public Collider B;
        public Rigidbody? HostA; // remembered: by the time the pair ends the body may be gone
        public Rigidbody? HostB;
        public Vector3 RelativeVelocity;   // A's velocity minus B's as they first touched in this step
        public float Impulse;
        public int Count;
        public ContactPoint P0, P1, P2, P3;  // normals point from B towards A
    }

    // A Comparison, not an IComparer: List.Sort wraps a comparer in a new delegate on every call.
    private static readonly Comparison<PairRecord> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private List<PairRecord> _prevContacts = new(256);
    private List<PairRecord> _curContacts = new(256);
    private readonly Dictionary<ulong, int> _curIndex = new(256);
    private List<PairRecord> _prevTriggers = new(64);
    private List<PairRecord> _curTriggers = new(64);
    private readonly List<PairRecord> _triggerHits = new(64);
    private readonly Collision _collision = new();

    internal int ContactPairCount => _prevContacts.Count;
    internal int TriggerPairCount => _prevTriggers.Count;

    internal static ulong KeyOf(Collider a, Collider b)
    {
        uint x = (uint)a.Serial, y = (uint)b.Serial;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    public void BeginStep()
    {
        _curContacts.Clear();
        _curIndex.Clear();
        _triggerHits.Clear();
    }

    /// From the collision filter, during a sub-step.
    public void AddTriggerHit(Collider a, Collider b)
    {
        if (a.Serial > b.Serial) (a, b) = (b, a);
        _triggerHits.Add(new PairRecord { Key = KeyOf(a, b), A = a, B = b, HostA = a.Host, HostB = b.Host });
    }

    /// Called by the engine in each sub-step after collision detection and before the solver: records
    /// every touching pair (with the velocities as they hit), and sets each contact's friction to the
    /// smaller of the two colliders' (the engine would take the larger), so a frictionless shell keeps its
    /// speed off any wall and a tank slides along walls at the commanded speed.
    public void CollectContacts(World world, Dictionary<ulong, ColliderShape> shapes)
    {
        var span = world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
            if (used == 0) continue;
            if (!shapes.TryGetValue(cd.Key.Key1, out var s1) || !shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
            Collider c1 = s1.Owner, c2 = s2.Owner;
            cd.Friction = MathF.Min(FrictionOf(c1), FrictionOf(c2));

            // Key1's shape is on Body1; the engine's normal points from body 1 to body 2.
            bool flip = c1.Serial > c2.Serial;   // record A = lower serial; normals towards A
            var a = flip ? c2 : c1;
            var b = flip ? c1 : c2;
            var key = KeyOf(a, b);
            var p1Origin = s1.RigidBody.Position.ToV();
            var p2Origin = s2.RigidBody.Position.ToV();

            var rec = new PairRecord { Key = key, A = a, B = b, HostA = a.Host, HostB = b.Host };
            float impulse = 0f;
            for (int k = 0; k < 4; k++)
            {
                if ((used & (1u << k)) == 0) continue;
                ref var c = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                var point = ((p1Origin + c.RelativePosition1.ToV()) + (p2Origin + c.RelativePosition2.ToV())) * 0.5f;
                var n = c.Normal.ToV();          // body 1 -> body 2, i.e. away from c1 towards c2
                var towardsA = flip ? n : -n;     // A is c2 when flipped
                impulse += c.Impulse;
                var cp = new ContactPoint(point, towardsA);
                switch (rec.Count++)
                {
                    case 0: rec.P0 = cp; break;
                    case 1: rec.P1 = cp; break;
                    case 2: rec.P2 = cp; break;
                    default: rec.P3 = cp; break;
                }
            }
            // A body the guard is about to put back may carry a broken impulse for one sub-step; the
            // callbacks never see it.
            rec.Impulse = float.IsFinite(impulse) ? impulse : 0f;
            var relative = VelocityOf(a) - VelocityOf(b);
            if (!float.IsFinite(relative.X + relative.Y + relative.Z)) relative = Vector3.Zero;

            Record(ref rec, relative);
        }
    }

    /// A contact the fast sphere sweep found (it never reaches the engine): <paramref name="normal"/>
    /// points towards <paramref name="self"/>, <paramref name="relativeVelocity"/> is self's minus
    /// other's as they met.
    public void AddSweptContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, float impulse)
    {
        bool selfIsA = self.Serial < other.Serial;
        var a = selfIsA ? self : other;
        var b = selfIsA ? other : self;
        var rec = new PairRecord
        {
            Key = KeyOf(a, b), A = a, B = b, HostA = a.Host, HostB = b.Host,
            Impulse = impulse, Count = 1,
            P0 = new ContactPoint(point, selfIsA ? normal : -normal),
        };
        Record(ref rec, selfIsA ? relativeVelocity : -relativeVelocity);
    }

    private void Record(ref PairRecord rec, Vector3 relativeVelocity)
    {
        if (_curIndex.TryGetValue(rec.Key, out var existing))
        {
            // Seen earlier in this step: keep the velocity at first touch, take the latest points.
            rec.RelativeVelocity = _curContacts[existing].RelativeVelocity;
            _curContacts[existing] = rec;
        }
        else
        {
            rec.RelativeVelocity = relativeVelocity;
            _curIndex[rec.Key] = _curContacts.Count;
            _curContacts.Add(rec);
        }
    }

    private static Vector3 VelocityOf(Collider c) =>
        c.HostBody is { } b && b.MotionType != MotionType.Static ? b.Velocity.ToV() : Vector3.Zero;

    internal static float FrictionOf(Collider c) => c.Host is { TankLike: true } ? 0f : c.Material.ClampedFriction;

    /// After the whole step: works out begin / stay / end and trigger enter / exit and calls the
    /// behaviours.
    public void Deliver()
    {
        _curContacts.Sort(ByKey);
        BuildTriggerList();
        try
        {
            Merge(_prevContacts, _curContacts, isTrigger: false);
            Merge(_prevTriggers, _curTriggers, isTrigger: true);
        }
        finally
        {
            (_prevContacts, _curContacts) = (_curContacts, _prevContacts);
            (_prevTriggers, _curTriggers) = (_curTriggers, _prevTriggers);
            _curContacts.Clear();
            _curTriggers.Clear();
        }
    }

    private void BuildTriggerList()
    {
        var cur = _curTriggers;
        cur.Clear();
        _triggerHits.Sort(ByKey);
        for (int i = 0; i < _triggerHits.Count; i++)
            if (cur.Count == 0 || cur[^1].Key != _triggerHits[i].Key) cur.Add(_triggerHits[i]);

        // The engine skips pairs where neither body is awake, so a body that fell asleep inside a trigger
        // would seem to leave it. Keep such pairs while both colliders are still registered as they were.
        bool added = false;
        int j = 0;
        var prev = _prevTriggers;
        for (int i = 0; i < prev.Count; i++)
        {
            var p = prev[i];
            while (j < cur.Count && cur[j].Key < p.Key) j++;
            if (j < cur.Count && cur[j].Key == p.Key) continue;
            if (StillResting(p.A) && StillResting(p.B) && KeyOf(p.A, p.B) == p.Key)
            {
                cur.Add(p);
                added = true;
            }
        }
        if (added) cur.Sort(ByKey);
    }

    private static bool StillResting(Collider c) =>
        c.IsRegistered && c.HostBody is { } b && (b.MotionType == MotionType.Static || !b.IsActive);

    private void Merge(List<PairRecord> prev, List<PairRecord> cur, bool isTrigger)
    {
        int i = 0, j = 0;
        while (i < prev.Count || j < cur.Count)
        {
            if (j >= cur.Count || (i < prev.Count && prev[i].Key < cur[j].Key))
            {
                Send(prev[i], isTrigger ? Kind.TriggerExit : Kind.Exit);
                i++;
            }
            else if (i >= prev.Count || cur[j].Key < prev[i].Key)
            {
                Send(cur[j], isTrigger ? Kind.TriggerEnter : Kind.Enter);
                j++;
            }
            else
            {
                if (!isTrigger) Send(cur[j], Kind.Stay);
                i++;
                j++;
            }
        }
    }

    private enum Kind { Enter, Stay, Exit, TriggerEnter, TriggerExit }

    private void Send(in PairRecord r, Kind kind)
    {
        SendSide(r, kind, sideA: true);
        SendSide(r, kind, sideA: false);
    }

    private void SendSide(in PairRecord r, Kind kind, bool sideA)
    {
        var self = sideA ? r.A : r.B;
        var other = sideA ? r.B : r.A;
        var selfHost = sideA ? r.HostA : r.HostB;
        if (kind is Kind.Enter or Kind.Stay or Kind.Exit)
        {
            var col = _collision;
            col.Collider = other;
            col.ThisCollider = self;
            col.Rigidbody = sideA ? r.HostB : r.HostA;
            col.RelativeVelocity = sideA ? r.RelativeVelocity : -r.RelativeVelocity;
            col.Impulse = kind == Kind.Exit ? 0f : r.Impulse;
            col.Contacts.Clear();
            if (kind != Kind.Exit)
            {
                var sign = sideA ? 1f : -1f;
                for (int k = 0; k < r.Count && k < ContactList.Capacity; k++)
                {
                    var p = k == 0 ? r.P0 : k == 1 ? r.P1 : k == 2 ? r.P2 : r.P3;
                    col.Contacts.Add(new ContactPoint(p.Point, p.Normal * sign));
                }
            }
        }
        SendTo(self.Entity, kind, other);
        if (selfHost is not null && selfHost.Entity != self.Entity) SendTo(selfHost.Entity, kind, other);
    }

    private void SendTo(Entity entity, Kind kind, Collider other)
    {
        var comps = entity.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsLive) continue;
            switch (kind)
            {
                case Kind.Enter: b.OnCollisionEnter(_collision); break;
                case Kind.Stay: b.OnCollisionStay(_collision); break;
                case Kind.Exit: b.OnCollisionExit(_collision); break;
                case Kind.TriggerEnter: b.OnTriggerEnter(other); break;
                case Kind.TriggerExit: b.OnTriggerExit(other); break;
            }
        }
    }

    /// Forgets everything without callbacks (the world was torn down).
    public void Clear()
    {
        _prevContacts.Clear();
        _curContacts.Clear();
        _curIndex.Clear();
        _prevTriggers.Clear();
        _curTriggers.Clear();
        _triggerHits.Clear();
    }
}
