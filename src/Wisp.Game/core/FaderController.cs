namespace Wisp.Game;

/// <summary>The full-screen fade image: fades to black and back around scene and view changes.</summary>
public class FaderController : Singleton<FaderController>
{
    /// <summary>Fades the image out over the fade time.</summary>
    public void DoLevelFadeOut() { }

    /// <summary>Dims the screen behind the results panels.</summary>
    public void ResultsFade() { }
}
