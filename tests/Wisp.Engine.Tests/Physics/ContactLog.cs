/*
 * Records the notifications a node receives, as text in Entries, so tests can count them or check
 * their order after stepping a scene. Entering 3D collisions are also kept as objects in
 * Collisions. 3D trigger stays add an entry per call, while 3D collision stays leave none;
 * StayCounter counts those.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

/// <summary>Writes every trigger and collision notification its node gets as "kind other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Entries = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Matches the whole entry, so the name must be exact: "CollisionEnter S1" does not count
    /// "CollisionEnter S10".
    /// </summary>
    public int Count(string entry) => Entries.Count(e => e == entry);

    public override void OnTriggerEnter(Collider other) => Entries.Add("TriggerEnter " + other.Name);
    public override void OnTriggerStay(Collider other) => Entries.Add("TriggerStay " + other.Name);
    public override void OnTriggerExit(Collider other) => Entries.Add("TriggerExit " + other.Name);

    public override void OnCollisionEnter(Collision c)
    {
        Entries.Add("CollisionEnter " + c.collider.Name);
        // Copies the collision and its contact points, so the record does not depend on what the
        // caller does with its object afterwards.
        Collisions.Add(new Collision { collider = c.collider, relativeVelocity = c.relativeVelocity });
        Collisions[^1].Points.AddRange(c.contacts);
    }

    public override void OnCollisionExit(Collision c) => Entries.Add("CollisionExit " + c.collider.Name);

    public override void OnTriggerEnter2D(Collider2D other) => Entries.Add("TriggerEnter2D " + other.Name);
    public override void OnTriggerExit2D(Collider2D other) => Entries.Add("TriggerExit2D " + other.Name);
    public override void OnCollisionEnter2D(Collision2D c) => Entries.Add("CollisionEnter2D " + c.collider.Name);
    public override void OnCollisionExit2D(Collision2D c) => Entries.Add("CollisionExit2D " + c.collider.Name);
}
