/*
 * A struct without [Serializable], filled from documents through its public fields.
 */
namespace Wisp.Engine.Tests.Documents.Fixtures;

public struct DocPoint
{
    public float x;
    public float y;
}
