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
        (_arbitersBefore, _arbitersNow) = (_arbitersNow, _arbitersBefore);
        _arbitersNow.Clear();
        ScanContacts(raw.ActiveContacts, active: true);
        ScanContacts(raw.InactiveContacts, active: false);
        _narrowFilter.Overlapped.Clear();
    }

    private void ScanContacts(Span<ContactData> contacts, bool active)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!_shapes.TryGetValue(cd.Key.Key1, out var c1) || !_shapes.TryGetValue(cd.Key.Key2, out var c2)) continue;
            long key = ContactPair.Key(c1, c2);
            _arbitersNow.Add(key);
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                // A fast body that strikes another at a glance is pushed off within the step, and its contact points
                // are gone by now. When the shapes really overlapped during this step the touch happened all the same:
                // a solver contact new at this step begins (and ends at the next step), so a shot glancing off the ghost
                // still hits it. A pair already going, or whose contact was there at the step before, is left to end as
                // usual; a near miss never begins. The flat bodies of the screen games keep their own rule: their
                // courses are laid out for the touches they report.
                if (c1.Is2D || _pairs.ContainsKey(key) || _arbitersBefore.Contains(key) || !_narrowFilter.Overlapped.Contains(cd.Key.Key1 < cd.Key.Key2 ? (cd.Key.Key1, cd.Key.Key2) : (cd.Key.Key2, cd.Key.Key1))) continue;
            }
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
            if (!existed || pair is null)
            {
                pair = NewPair(c1, c2, trigger: false);
                var va = pair.A.Owner?.PreStepVelocity ?? Vector3.Zero;
                var vb = pair.B.Owner?.PreStepVelocity ?? Vector3.Zero;
                pair.RelativeVelocity = vb - va;
                FillPoints(pair, ref cd, c1);
                _events.Add(new ContactEvent(pair, ContactKind.Enter));
            }
            else if (pair.SeenStep == _step)
            {
                continue;
            }
            else if (active && WantsStay(pair))
            {
                FillPoints(pair, ref cd, c1);
                _events.Add(new ContactEvent(pair, ContactKind.Stay));
            }
            pair.SeenStep = _step;
        }
    }

    private static void FillPoints(ContactPair pair, ref ContactData cd, ColliderBase first)
    {
        pair.Points.Clear();
        var body1 = first.JBody!;
        var other = first == pair.A ? pair.B : pair.A;
        var body2 = other.JBody ?? body1;
        // The solver's normal pushes body 2 along it; A is told a normal that points at A.
        float sign = first == pair.A ? -1f : 1f;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(pair, ref cd.Contact0, body1, body2, sign);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(pair, ref cd.Contact1, body1, body2, sign);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(pair, ref cd.Contact2, body1, body2, sign);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(pair, ref cd.Contact3, body1, body2, sign);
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

    private static bool NodeWants(Node? node, Hooks hook)
    {
        if (node is null) return false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].HookMask & hook) != 0) return true;
        return false;
    }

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
        pair.RelativeVelocity = Vector3.Zero;
        pair.Points.Clear();
        // Notification objects may be kept by game code, so a reused pair makes new ones.
        pair.ForA = pair.ForB = null;
        pair.ForA2D = pair.ForB2D = null;
        return pair;
    }
}
