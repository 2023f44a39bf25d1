/*
 * An abstract component: its type can be found but never instantiated.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Documents.Fixtures;

public abstract class DocAbstract : Component
{
}
