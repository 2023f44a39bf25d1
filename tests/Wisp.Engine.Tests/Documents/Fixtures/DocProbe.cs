/*
 * Gives the tests one place to see what loading, writing and copying do to a component. Awake and
 * the listener methods add a line to DocJournal that starts with or ends in the node's name, so
 * tests compare plain strings. Several fields start at non-zero values, which tells a field left
 * alone from one reset to zero.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.Documents.Fixtures;

/// <summary>A component with a field of every kind documents carry; it logs its hooks and calls.</summary>
public sealed class DocProbe : Component
{
    public float speed = 1f;
    public int count;
    public string label = "";
    public bool flag;
    public DocMood mood;
    public Vector2 aim;
    public Vector3 offset;
    public Vector4 extra;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int mask;
    public Node? target;
    public DocProbe? peer;
    public DocDoor? door;
    public Template? spawn;
    public List<Node> nodes = new();
    public int[] numbers = Array.Empty<int>();
    public DocRecord record = new();
    public DocPoint point;
    public List<DocRecord> records = new();
    public AnimationCurve curve = new();
    public DocPlain plain = new();
    public GameEvent onFire = new();
    public GameEvent<int> onCount = new();
    public DocHandle? handle;
    /// <summary>
    /// Private, so only [Data] makes it part of documents and copies.
    /// </summary>
    [Data] private float secret = 2f;
    /// <summary>
    /// Private without [Data]: a copy has the initial 3, whatever the source holds.
    /// </summary>
    private float notData = 3f;

    /// <summary>
    /// Public fields count as data, so this attribute keeps a copy from starting out as already
    /// awoken.
    /// </summary>
    [NonSerialized] public bool awoken;
    [NonSerialized] public bool peerAwokeFirst;

    public float Secret { get => secret; set => secret = value; }

    public float NotData { get => notData; set => notData = value; }

    public override void Awake()
    {
        awoken = true;
        // The answer depends on the moment: it is false without a peer and false for a peer that
        // awakes later.
        peerAwokeFirst = peer is not null && peer.awoken;
        DocJournal.Add("Awake " + Node.Name);
    }

    public void Fire() => DocJournal.Add($"{Node.Name}.Fire");

    public void Take(int n) => DocJournal.Add($"{Node.Name}.Take {n}");

    public void Scale(float f) => DocJournal.Add($"{Node.Name}.Scale {f}");

    public void Say(string s) => DocJournal.Add($"{Node.Name}.Say {s}");

    public void Feel(DocMood m) => DocJournal.Add($"{Node.Name}.Feel {m}");

    public void Toggle(bool b) => DocJournal.Add($"{Node.Name}.Toggle {b}");

    public void Point(Node n) => DocJournal.Add($"{Node.Name}.Point {n.Name}");
}
