/*
 * An enum that documents set by name; Calm, zero, is the default.
 */
namespace Wisp.Engine.Tests.Documents.Fixtures;

public enum DocMood
{
    Calm,
    Scared,
    Angry,
}
