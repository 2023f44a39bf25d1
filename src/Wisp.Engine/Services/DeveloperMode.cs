using Wisp.Engine.Core;

namespace Wisp.Engine.Services;

/// <summary>
/// Whether the run was started for developers (the desktop's --dev): developer tools show only
/// then, so a player never meets them.
/// </summary>
public sealed class DeveloperMode
{
    /// <summary>Developer tools are shown in this run.</summary>
    public bool On { get; set; }

    /// <summary>The run's switch; off unless the command line turned it on.</summary>
    public static bool IsOn => Runtime.HasCurrent && Runtime.Current.Service<DeveloperMode>().On;
}
