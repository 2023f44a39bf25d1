namespace Wisp.Engine;

/// <summary>One sound started, as kept in the mixer's play log for tests.</summary>
public readonly record struct AudioPlayRecord(string ClipName, int Frame, float Volume, float Pitch, bool Loop, bool OneShot, string SourceName);
