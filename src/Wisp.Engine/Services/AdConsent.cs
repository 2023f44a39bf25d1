namespace Wisp.Engine.Services;

/// <summary>A consent decision as the network passes it around.</summary>
public sealed record AdConsent(ConsentState State)
{
    public bool HasConsent => State == ConsentState.Given;
}
