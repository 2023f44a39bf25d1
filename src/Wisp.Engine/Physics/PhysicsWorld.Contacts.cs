using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

// Contacts of the step gathered into pairs that begin, stay and end.
public sealed partial class PhysicsWorld
{
    // ---- Contacts ----

    private void CollectContacts()
    {
        var raw = _world!.RawData;
        ScanContacts(raw.ActiveContacts, active: true, ref _activeSlots);
        ScanContacts(raw.InactiveContacts, active: false, ref _inactiveSlots);
    }

    // The pair each slot of the solver's contact list held at the last step. A contact mostly keeps its slot from
    // step to step, so checking the slot's shape ids against its pair's skips three table look-ups a contact.
    private ContactPair?[] _activeSlots = new ContactPair?[64];
    private ContactPair?[] _inactiveSlots = new ContactPair?[64];

    private void ScanContacts(Span<ContactData> contacts, bool active, ref ContactPair?[] slots)
    {
        if (slots.Length < contacts.Length) Array.Resize(ref slots, Math.Max(contacts.Length, slots.Length * 2));
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (Touching(ref cd) == 0) continue;
            ColliderBase c1;
            var pair = slots[i];
            if (pair is not null && !pair.Ended && pair.ShapeKey1 == cd.Key.Key1 && pair.ShapeKey2 == cd.Key.Key2)
            {
                c1 = pair.First;
            }
            else
            {
                if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var c2)) continue;
                c1 = s1;
                long key = ContactPair.Key(c1, c2);
                ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
                if (!existed || entry is null)
                {
                    entry = NewPair(c1, c2, trigger: false);
                    var va = entry.A.Owner?.PreStepVelocity ?? Vector3.Zero;
                    var vb = entry.B.Owner?.PreStepVelocity ?? Vector3.Zero;
                    entry.RelativeVelocity = vb - va;
                    FillPoints(entry, ref cd, c1);
                    _events.Add(new ContactEvent(entry, ContactKind.Enter));
                    entry.SeenStep = _step;
                    Remember(entry, ref cd, c1, slots, i);
                    continue;
                }
                pair = entry;
                Remember(pair, ref cd, c1, slots, i);
            }
            if (pair.SeenStep == _step) continue;
            if (active && WantsStay(pair))
            {
                FillPoints(pair, ref cd, c1);
                _events.Add(new ContactEvent(pair, ContactKind.Stay));
            }
            pair.SeenStep = _step;
        }
    }

    private static void Remember(ContactPair pair, ref ContactData cd, ColliderBase first, ContactPair?[] slots, int slot)
    {
        pair.ShapeKey1 = cd.Key.Key1;
        pair.ShapeKey2 = cd.Key.Key2;
        pair.First = first;
        slots[slot] = pair;
    }

    private static void FillPoints(ContactPair pair, ref ContactData cd, ColliderBase first)
    {
        pair.Points.Clear();
        var body1 = first.JBody!;
        var other = first == pair.A ? pair.B : pair.A;
        var body2 = other.JBody ?? body1;
        // The solver's normal pushes body 2 along it; A is told a normal that points at A.
        float sign = first == pair.A ? -1f : 1f;
        uint mask = Touching(ref cd);
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(pair, ref cd.Contact0, body1, body2, sign);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(pair, ref cd.Contact1, body1, body2, sign);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(pair, ref cd.Contact2, body1, body2, sign);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(pair, ref cd.Contact3, body1, body2, sign);
    }

    /// <summary>
    /// The contact slots that touched in this step: those still valid, and those the solver pushed apart that broke as the
    /// bodies moved within the step. A fast body stopped or turned away short of the surface (a pea on a person, a boat
    /// glancing off a rock) leaves only the second kind, and still met what it hit; a slot solved without a push (a near
    /// miss) did not.
    /// </summary>
    private static uint Touching(ref ContactData cd)
    {
        uint usage = cd.UsageMask;
        uint touching = usage & ContactData.MaskContactAll;
        uint solved = (usage >> 4) & ContactData.MaskContactAll & ~touching;
        if (solved == 0) return touching;
        if ((solved & ContactData.MaskContact0) != 0 && cd.Contact0.Impulse > 0f) touching |= ContactData.MaskContact0;
        if ((solved & ContactData.MaskContact1) != 0 && cd.Contact1.Impulse > 0f) touching |= ContactData.MaskContact1;
        if ((solved & ContactData.MaskContact2) != 0 && cd.Contact2.Impulse > 0f) touching |= ContactData.MaskContact2;
        if ((solved & ContactData.MaskContact3) != 0 && cd.Contact3.Impulse > 0f) touching |= ContactData.MaskContact3;
        return touching;
    }

    private static void AddPoint(ContactPair pair, ref ContactData.Contact contact, RigidBody body1, RigidBody body2, float sign)
    {
        Vector3 p1 = body1.Position + contact.RelativePosition1;
        Vector3 p2 = body2.Position + contact.RelativePosition2;
        Vector3 n = contact.Normal;
        pair.Points.Add(new ContactPoint((p1 + p2) * 0.5f, n * sign, -Vector3.Distance(p1, p2)));
    }

    private static bool WantsStay(ContactPair pair)
    {
        var hook = pair.Trigger ? Hooks.TriggerStay : Hooks.CollisionStay;
        return NodeWants(pair.A.Node, hook) || NodeWants(pair.BodyNodeA, hook) || NodeWants(pair.B.Node, hook) || NodeWants(pair.BodyNodeB, hook);
    }

    private static bool NodeWants(Node? node, Hooks hook) => node is not null && (node.ComponentHooks & hook) != 0;

    private ContactPair NewPair(ColliderBase x, ColliderBase y, bool trigger)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        // Pairs come and go as bodies bounce; reusing them keeps the step free of garbage.
        var pair = _freePairs.Count > 0 ? _freePairs.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.BodyNodeA = a.Owner?.Node;
        pair.BodyNodeB = b.Owner?.Node;
        pair.Trigger = trigger;
        pair.SeenStep = _step;
        pair.Ended = false;
        // A reused pair must not answer for the shapes of its last life.
        pair.ShapeKey1 = pair.ShapeKey2 = ulong.MaxValue;
        pair.First = a;
        pair.RelativeVelocity = Vector3.Zero;
        pair.Points.Clear();
        // Notification objects may be kept by game code, so a reused pair makes new ones.
        pair.ForA = pair.ForB = null;
        pair.ForA2D = pair.ForB2D = null;
        return pair;
    }
}
