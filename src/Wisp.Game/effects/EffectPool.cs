using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Effects;

/// <summary>
/// Copies of effect templates, kept and replayed once they have finished instead of copied anew:
/// a burst that would destroy itself at its end switches itself off instead and waits for the next
/// request, and a one-shot sound that has played to its end plays again. A burst may carry parts
/// that replay with it (meshes, bursts of their own, tweens that play by themselves). Templates
/// that do more (a blast volume, a collider, a script) are copied every time, as before.
/// </summary>
public sealed class EffectPool
{
    private enum Kind { Copied, Burst, Sound }

    private sealed class Copy
    {
        public Node Node = null!;

        /// <summary>The copy's tweens that play by themselves, played again from their start at each replay.</summary>
        public readonly List<AuthoredTween> Tweens = new(2);
    }

    private sealed class Entry
    {
        public Kind Kind;
        public readonly List<Copy> Copies = new(4);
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
            var n = reused.Node;
            n.Position = position;
            n.Rotation = rotation;
            if (entry.Kind == Kind.Burst)
            {
                n.SetActive(true); // switching on replays the bursts and the sound
                for (int i = 0; i < reused.Tweens.Count; i++) reused.Tweens[i].Restart();
            }
            else
            {
                Replay(n.GetComponent<AudioSource>()!, node.GetComponent<AudioSource>()!);
            }
            return n.GetComponent<T>()!;
        }
        var copy = Objects.Instantiate(template, position, rotation);
        if (entry.Kind == Kind.Copied) return copy;
        var kept = new Copy { Node = copy.Node };
        if (entry.Kind == Kind.Burst)
        {
            copy.Node.GetComponent<ParticleSystem>()!.stopAction = ParticleStopAction.Disable;
            copy.Node.CollectInChildren(kept.Tweens, includeInactive: true);
            for (int i = kept.Tweens.Count - 1; i >= 0; i--)
                if (!kept.Tweens[i].autoPlay) kept.Tweens.RemoveAt(i);
        }
        entry.Copies.Add(kept);
        return copy;
    }

    private static void Replay(AudioSource copy, AudioSource template)
    {
        // The template may have changed since (a new random pitch): the copy takes it as a fresh copy would.
        copy.pitch = template.pitch;
        copy.volume = template.volume;
        copy.Play();
    }

    private static Copy? TakeFinished(Entry entry)
    {
        var copies = entry.Copies;
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            var c = copies[i].Node;
            if (!EngineObject.Alive(c))
            {
                // Gone with its scene or destroyed by someone else.
                copies.RemoveAt(i);
                continue;
            }
            if (entry.Kind == Kind.Burst ? !c.ActiveSelf : !c.GetComponent<AudioSource>()!.IsPlaying) return copies[i];
        }
        return null;
    }

    // Only what replays whole when switched on again or played again is kept.
    private static Kind KindOf(Node template)
    {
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
        {
            bool replays = !burst.loop && burst.playOnAwake && burst.stopAction == ParticleStopAction.Destroy;
            for (int i = 0; replays && i < template.ChildCount; i++) replays = Replays(template.GetChild(i));
            return replays ? Kind.Burst : Kind.Copied;
        }
        return sound is not null && template.ChildCount == 0 ? Kind.Sound : Kind.Copied;
    }

    /// <summary>A part of a burst that plays again, whole, when the burst is switched on again.</summary>
    private static bool Replays(Node part)
    {
        var components = part.Components;
        for (int i = 0; i < components.Count; i++)
        {
            bool replays = components[i] switch
            {
                MeshRenderer => true,
                TweenAnimation t => t.autoPlay,
                // Its own end must leave it in place for the next replay.
                ParticleSystem ps => !ps.loop && ps.playOnAwake && ps.stopAction != ParticleStopAction.Destroy,
                _ => false,
            };
            if (!replays) return false;
        }
        for (int i = 0; i < part.ChildCount; i++)
            if (!Replays(part.GetChild(i))) return false;
        return true;
    }
}
