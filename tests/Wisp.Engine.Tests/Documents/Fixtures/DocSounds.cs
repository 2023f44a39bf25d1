/*
 * A component with a single clip field and an array of clips.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Documents.Fixtures;

public sealed class DocSounds : Component
{
    public AudioClip? one;
    public AudioClip[] many = Array.Empty<AudioClip>();
}
