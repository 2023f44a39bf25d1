using Wisp.Engine.Core;
using Wisp.Engine.Rendering;

namespace Wisp.Game.Effects;

/// <summary>Blends a skin back and forth between two materials, one second each way.</summary>
public class MaterialSwaper : Component
{
    public Material? firstMat;
    public Material? secondMap;
    public SkinnedMeshRenderer? rend;
    public bool morphing;

    public override void Awake() => rend = GetComponentInChildren<SkinnedMeshRenderer>();

    public override void Update()
    {
        if (!Alive(rend) || firstMat is null || secondMap is null) return;
        rend.material.Lerp(firstMat, secondMap, MathUtil.PingPong(Runtime.Current.Time.Time, 1f));
    }

    /// <summary>Marks the object as morphing; the blend goes on as before.</summary>
    public void Morph() => morphing = true;
}
