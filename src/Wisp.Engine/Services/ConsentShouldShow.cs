namespace Wisp.Engine.Services;

/// <summary>The consent manager's answer to "should the consent dialog be shown".</summary>
public enum ConsentShouldShow
{
    Unknown = 0,
    Yes = 1,
    No = 2,
}
