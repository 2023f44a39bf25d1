using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Game.Core;

namespace Wisp.Game.Effects;

/// <summary>The scene-wide outline switch, reached through <see cref="Singleton{T}.get"/>.</summary>
public class OutlineManagement : Singleton<OutlineManagement>
{
    public OutlineEffect? outlineEffect;

    /// <summary>Turns every outline of the scene on or off through the outline renderer's screen-wide component.</summary>
    public void EnableOutline(bool setON)
    {
        // A manager made on demand has nothing wired in: it uses the scene's own switch.
        if (!Alive(outlineEffect)) outlineEffect = Node.FindFirst<OutlineEffect>();
        if (Alive(outlineEffect)) outlineEffect.Enabled = setON;
    }
}
