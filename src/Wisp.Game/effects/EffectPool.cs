namespace Wisp.Game;

/// <summary>
/// Copies of effect templates, kept and replayed once they have finished instead of copied anew:
/// a burst that would destroy itself at its end switches itself off instead and waits for the next
/// request, and a one-shot sound that has played to its end plays again. Templates that do more
/// (a blast volume, a mesh, children) are copied every time, as before.
/// </summary>
public sealed class EffectPool
{
    private enum Kind { Copied, Burst, Sound }

    private sealed class Entry
    {
        public Kind Kind;
        public readonly List<Node> Copies = new(4);
    }

    private readonly Dictionary<Node, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of the template's node at the point with the template's rotation, fresh or a finished one replayed.</summary>
    public T Play<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var node = template.Node;
        if (!_entries.TryGetValue(node, out var entry))
        {
            entry = new Entry { Kind = KindOf(node) };
            _entries[node] = entry;
        }
        if (entry.Kind != Kind.Copied && TakeFinished(entry) is { } reused)
        {
            reused.Position = position;
            reused.Rotation = rotation;
            if (entry.Kind == Kind.Burst) reused.SetActive(true); // switching on replays the burst and its sound
            else Replay(reused.GetComponent<AudioSource>()!, node.GetComponent<AudioSource>()!);
            return reused.GetComponent<T>()!;
        }
        var copy = Objects.Instantiate(template, position, rotation);
        if (entry.Kind == Kind.Copied) return copy;
        if (entry.Kind == Kind.Burst) copy.Node.GetComponent<ParticleSystem>()!.stopAction = ParticleStopAction.Disable;
        entry.Copies.Add(copy.Node);
        return copy;
    }

    private static void Replay(AudioSource copy, AudioSource template)
    {
        // The template may have changed since (a new random pitch): the copy takes it as a fresh copy would.
        copy.pitch = template.pitch;
        copy.volume = template.volume;
        copy.Play();
    }

    private static Node? TakeFinished(Entry entry)
    {
        var copies = entry.Copies;
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            var c = copies[i];
            if (!EngineObject.Alive(c))
            {
                // Gone with its scene or destroyed by someone else.
                copies.RemoveAt(i);
                continue;
            }
            if (entry.Kind == Kind.Burst ? !c.ActiveSelf : !c.GetComponent<AudioSource>()!.IsPlaying) return c;
        }
        return null;
    }

    // Only what replays whole when switched on again or played again is kept.
    private static Kind KindOf(Node template)
    {
        if (template.ChildCount != 0) return Kind.Copied;
        var components = template.Components;
        ParticleSystem? burst = null;
        AudioSource? sound = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ParticleSystem ps when burst is null:
                    burst = ps;
                    break;
                case AudioSource a when sound is null:
                    sound = a;
                    break;
                default:
                    return Kind.Copied;
            }
        }
        if (sound is not null && (sound.loop || !sound.playOnAwake || sound.ResolvedClip is null)) return Kind.Copied;
        if (burst is not null)
            return !burst.loop && burst.playOnAwake && burst.stopAction == ParticleStopAction.Destroy ? Kind.Burst : Kind.Copied;
        return sound is not null ? Kind.Sound : Kind.Copied;
    }
}
