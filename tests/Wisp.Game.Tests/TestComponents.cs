using System.Runtime.CompilerServices;
using Wisp.Engine.Documents;
using Wisp.Game.Core;

namespace Wisp.Game.Tests;

/// <summary>Boots the game's registrations and makes the tests' own component classes known to documents before any test runs.</summary>
internal static class TestComponents
{
#pragma warning disable CA2255 // a test assembly's boot: it has no Main to register from
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        GameBoot.Register();
        ComponentTypes.Register(typeof(TestComponents).Assembly);
    }
}
