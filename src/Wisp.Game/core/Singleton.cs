using Wisp.Engine.Core;

namespace Wisp.Game.Core;

/// <summary>
/// Base of the single-instance managers. <see cref="get"/> never returns an empty reference: it finds
/// the first active instance in the loaded scenes, or creates one on a new node.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? m_Instance;
    private static readonly object m_Lock = new();

    static Singleton() => StaticState.Register(() =>
    {
        lock (m_Lock) m_Instance = null;
    });

    /// <summary>True for an instance <see cref="get"/> made because none was in the loaded scenes, with nothing wired in.</summary>
    public bool CreatedOnDemand { get; private set; }

    /// <summary>The one instance of <typeparamref name="T"/>, found or created on demand.</summary>
    public static T get
    {
        get
        {
            lock (m_Lock)
            {
                if (m_Instance is null || m_Instance.IsDestroyed)
                    m_Instance = Node.FindFirst<T>();
                if (m_Instance is null)
                {
                    // Named by the class's own name, without namespace: "GameManager (Singleton)".
                    // Its creation step runs once it is marked, so it can tell it was made on demand.
                    var node = new Node(typeof(T).Name + " (Singleton)");
                    node.SetActive(false);
                    m_Instance = node.AddComponent<T>();
                    if (m_Instance is Singleton<T> made) made.CreatedOnDemand = true;
                    node.SetActive(true);
                }
                return m_Instance;
            }
        }
    }
}
