namespace Wisp.Engine.Audio;

/// <summary>One sound started, as kept in the mixer's play log for tests; <c>Heard</c> is false while the mixer is muted.</summary>
public readonly record struct AudioPlayRecord(string ClipName, int Frame, float Volume, float Pitch, bool Loop, bool OneShot, string SourceName, bool Heard = true);
