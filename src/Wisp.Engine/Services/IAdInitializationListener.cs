namespace Wisp.Engine.Services;

/// <summary>Told when the network has finished initialising (an error text, or null). Arrives on another thread.</summary>
public interface IAdInitializationListener
{
    void OnInitializationFinished(string? error);
}
